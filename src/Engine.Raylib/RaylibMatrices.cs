using System.Numerics;

namespace Nightward.Engine.Raylib;

/// <summary>
/// The library reads a System.Numerics matrix as its own column-vector matrix, so our row-vector
/// matrices cross over transposed. Every matrix handed to the library goes through here.
/// </summary>
internal static class RaylibMatrices
{
    public static Matrix4x4 ToRaylib(in Matrix4x4 rowVectorMatrix) => Matrix4x4.Transpose(rowVectorMatrix);
}
