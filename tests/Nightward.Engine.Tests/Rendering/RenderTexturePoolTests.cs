/*
 * Borrows and returns render textures through the static RenderTexture calls and reads the
 * counters of the current game's pool. CreatedCount shows whether a request was met by reuse, and
 * BorrowedCount shows what is still out. The last test steps frames and renders with a recording
 * backend to find the exact frame on which an idle texture is freed. Each test has its own game,
 * so the counters start fresh.
 */
using Nightward.Engine.Rendering;

namespace Nightward.Engine.Tests.Rendering;

public sealed class RenderTexturePoolTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_texture_given_back_is_handed_out_again_for_the_same_size()
    {
        RenderTexture first = RenderTexture.GetTemporary(512, 512);
        RenderTexture.ReleaseTemporary(first);
        RenderTexture again = RenderTexture.GetTemporary(512, 512);
        RenderTexture other = RenderTexture.GetTemporary(256, 512);

        Assert.Same(first, again);
        Assert.NotSame(first, other);
        // Three requests made two textures: the second 512 by 512 request was met by the returned
        // one, and the other width needed a new one.
        Assert.Equal(2, game.Runtime.Rendering.TemporaryTextures.CreatedCount);
    }

    [Fact]
    public void Textures_still_lent_out_are_never_handed_out_twice()
    {
        RenderTexture a = RenderTexture.GetTemporary(64, 64);
        RenderTexture b = RenderTexture.GetTemporary(64, 64);

        Assert.NotSame(a, b);
        Assert.Equal(2, game.Runtime.Rendering.TemporaryTextures.BorrowedCount);
    }

    /// <summary>The shadow chain takes ten textures an update and gives all back: after the first update nothing new is made.</summary>
    [Fact]
    public void A_chain_repeated_every_frame_reuses_its_textures()
    {
        var taken = new List<RenderTexture>();
        for (int frame = 0; frame < 20; frame++)
        {
            taken.Add(RenderTexture.GetTemporary(512, 512));
            taken.Add(RenderTexture.GetTemporary(512, 512));
            // Widths 256, 128, 64, 32, 16, 8, 4 and 2 make eight textures, ten with the two above.
            // All are held at once, so none can stand in for another within a frame.
            for (int width = 256; width >= 2; width /= 2) taken.Add(RenderTexture.GetTemporary(width, 512));
            foreach (RenderTexture texture in taken) RenderTexture.ReleaseTemporary(texture);
            taken.Clear();
            game.Frames(1);
        }

        Assert.Equal(10, game.Runtime.Rendering.TemporaryTextures.CreatedCount);
        Assert.Equal(0, game.Runtime.Rendering.TemporaryTextures.BorrowedCount);
    }

    [Fact]
    public void Giving_back_a_texture_twice_or_one_from_elsewhere_is_an_error()
    {
        RenderTexture borrowed = RenderTexture.GetTemporary(32, 32);
        RenderTexture.ReleaseTemporary(borrowed);

        // The two mistakes have different exception types: a second return is an invalid
        // operation, while a texture the pool never lent is a bad argument.
        Assert.Throws<InvalidOperationException>(() => RenderTexture.ReleaseTemporary(borrowed));
        var error = Assert.Throws<ArgumentException>(() => RenderTexture.ReleaseTemporary(new RenderTexture(32, 32)));
        Assert.Contains("not taken from the pool", error.Message);
    }

    [Fact]
    public void Textures_left_unused_are_freed_and_dropped_from_the_pool()
    {
        var backend = new RecordingRenderBackend();
        game.Runtime.Rendering.Backend = backend;
        RenderTexture texture = RenderTexture.GetTemporary(128, 128);
        // Gives the texture a native handle, as drawing into it would, so the backend has
        // something to release.
        backend.Touch(texture);
        RenderTexture.ReleaseTemporary(texture);

        for (int frame = 0; frame < RenderTexturePool.FramesKeptUnused; frame++)
        {
            game.Frames(1);
            game.Runtime.Rendering.RenderFrame();
        }
        // Marks the boundary: after FramesKeptUnused idle frames the texture is still kept, and
        // the next frame frees it.
        Assert.Empty(backend.Released);
        game.Frames(1);
        game.Runtime.Rendering.RenderFrame();

        Assert.Equal(new Texture[] { texture }, backend.Released);
        Assert.False(texture.IsCreated());
        // The freed texture must also have left the pool, or this request of the same size would
        // hand it out again.
        Assert.NotSame(texture, RenderTexture.GetTemporary(128, 128));
    }
}
