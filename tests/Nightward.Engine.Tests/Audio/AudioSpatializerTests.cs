using System.Numerics;
using Nightward.Engine.Audio;

namespace Nightward.Engine.Tests.Audio;

public sealed class AudioSpatializerTests
{
    // Listener at the origin facing +z (right is +x); source position, blend, near and far distances → gain and balance.
    [Theory]
    [InlineData(0f, 0f, 5f, 0f, 1f, 30f, 1f, 0f)]        // flat sound: full and centred wherever it is
    [InlineData(0.5f, 0f, 0f, 1f, 1f, 30f, 1f, 1f)]      // within the near distance, hard right
    [InlineData(-4f, 0f, 0f, 1f, 1f, 30f, 0.25f, -1f)]   // 4 units to the left: a quarter, hard left
    [InlineData(0f, 0f, 10f, 1f, 2f, 30f, 0.2f, 0f)]     // straight ahead: centred
    [InlineData(0f, 0f, -10f, 1f, 2f, 30f, 0.2f, 0f)]    // straight behind: centred too
    [InlineData(3f, 0f, 3f, 1f, 1f, 30f, 0.235702f, 0.707107f)]
    [InlineData(40f, 0f, 0f, 1f, 1f, 30f, 0f, 1f)]       // past the far distance: silent
    [InlineData(-4f, 0f, 0f, 0.5f, 1f, 30f, 0.625f, -0.5f)] // half placed: halfway to flat and centred
    public void A_placed_sound_falls_off_with_distance_and_leans_to_its_side(float x, float y, float z, float blend, float near, float far,
        float gain, float pan)
    {
        var (placedGain, placedPan) = AudioSpatializer.Place(Vector3.Zero, Vector3.UnitX, new Vector3(x, y, z), blend, near, far);
        Assert.Equal(gain, placedGain, 4);
        Assert.Equal(pan, placedPan, 4);
    }

    [Fact]
    public void The_balance_follows_the_way_the_listener_faces()
    {
        // Turned to face -x, the listener's right is +z: a sound at +z is on the right, one at +x straight ahead.
        Vector3 right = Vector3.Transform(Vector3.UnitX, QuaternionMath.Euler(0f, -90f, 0f));
        Assert.Equal(1f, AudioSpatializer.Place(new Vector3(5, 0, 5), right, new Vector3(5, 0, 9), 1f, 1f, 30f).pan, 4);
        Assert.Equal(0f, AudioSpatializer.Place(new Vector3(5, 0, 5), right, new Vector3(1, 0, 5), 1f, 1f, 30f).pan, 4);
    }
}
