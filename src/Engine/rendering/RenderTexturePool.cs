namespace Nightward.Engine.Rendering;

/// <summary>
/// The pool of temporary render textures: a texture given back is handed out again for the next
/// request of the same size, depth and format. Textures left unused for a while are freed.
/// </summary>
public sealed class RenderTexturePool
{
    /// <summary>Frames a returned texture may wait for reuse before it is freed.</summary>
    public const int FramesKeptUnused = 30;

    private readonly Dictionary<(int width, int height, int depth, RenderTextureFormat format), List<RenderTexture>> free = new();
    private readonly Func<int> frameCount;
    private int borrowed;
    private int made;

    public RenderTexturePool(Func<int> frameCount) => this.frameCount = frameCount;

    /// <summary>Textures lent out now.</summary>
    public int BorrowedCount => borrowed;

    /// <summary>Textures the pool has made so far (reuse keeps this from growing).</summary>
    public int CreatedCount => made;

    public int FreeCount
    {
        get
        {
            int count = 0;
            foreach (List<RenderTexture> list in free.Values) count += list.Count;
            return count;
        }
    }

    public RenderTexture Get(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        RenderTexture texture;
        if (free.TryGetValue((width, height, depth, format), out List<RenderTexture>? list) && list.Count > 0)
        {
            texture = list[^1];
            list.RemoveAt(list.Count - 1);
        }
        else
        {
            texture = new RenderTexture(width, height, depth, format) { IsTemporary = true, name = $"Temporary {width}×{height}" };
            made++;
        }
        texture.IsBorrowed = true;
        borrowed++;
        return texture;
    }

    public void Return(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!texture.IsTemporary) throw new ArgumentException($"{texture} was not taken from the pool of temporary textures.", nameof(texture));
        if (!texture.IsBorrowed) throw new InvalidOperationException($"{texture} was given back to the pool twice.");
        texture.IsBorrowed = false;
        texture.ReturnedOnFrame = frameCount();
        borrowed--;
        var key = (texture.width, texture.height, texture.depth, texture.format);
        if (!free.TryGetValue(key, out List<RenderTexture>? list)) free[key] = list = new List<RenderTexture>();
        list.Add(texture);
    }

    /// <summary>Once a frame: frees textures that waited unused longer than <see cref="FramesKeptUnused"/>.</summary>
    public void FreeUnused()
    {
        int now = frameCount();
        foreach (List<RenderTexture> list in free.Values)
        {
            for (int index = list.Count - 1; index >= 0; index--)
            {
                if (now - list[index].ReturnedOnFrame <= FramesKeptUnused) continue;
                list[index].Release();
                list.RemoveAt(index);
            }
        }
    }
}
