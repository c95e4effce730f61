using System.Numerics;

namespace Nightward.Engine.Audio;

/// <summary>
/// How loud, and how far to the left or right, a placed sound is for the listener: full volume
/// within the source's near distance, falling off with the inverse of the distance beyond it,
/// silent past its far distance; the balance follows the listener's right-hand side. A source's
/// spatial blend mixes between this and a flat, centred sound.
/// </summary>
public static class AudioSpatializer
{
    /// <summary>
    /// Gain 0..1 and balance -1 (left) .. 1 (right) of a source heard from a listener whose
    /// right-hand direction is <paramref name="listenerRight"/>.
    /// </summary>
    public static (float gain, float pan) Place(Vector3 listenerPosition, Vector3 listenerRight, Vector3 sourcePosition,
        float spatialBlend, float minDistance, float maxDistance)
    {
        float blend = Mathf.Clamp01(spatialBlend);
        if (blend <= 0f) return (1f, 0f);
        Vector3 toSource = sourcePosition - listenerPosition;
        float distance = toSource.Length();
        float placedGain = Attenuation(distance, minDistance, maxDistance);
        float placedPan = 0f;
        float rightLength = listenerRight.Length();
        if (distance > 1e-4f && rightLength > 1e-6f)
        {
            placedPan = Math.Clamp(Vector3.Dot(toSource / distance, listenerRight / rightLength), -1f, 1f);
        }
        return (1f + (placedGain - 1f) * blend, placedPan * blend);
    }

    /// <summary>1 within the near distance, near/distance beyond it, 0 past the far distance.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance)
    {
        float near = MathF.Max(minDistance, 1e-3f);
        if (distance <= near) return 1f;
        if (distance >= maxDistance) return 0f;
        return near / distance;
    }
}
