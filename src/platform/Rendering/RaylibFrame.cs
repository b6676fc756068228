using System.Numerics;

namespace Quorvel.Platform;

/// <summary>
/// The conversion between the world's left-handed frame (y up, x right, z away from the viewer) and
/// raylib's right-handed frame: z is mirrored. Mirroring reverses the sense of rotations and the
/// winding of triangles, so both are converted here and nowhere else. Matrices are built in
/// System.Numerics' row-vector convention; <see cref="ToGpu"/> turns one into raylib's layout.
/// </summary>
internal static class RaylibFrame
{
    public static Vector3 ToRaylib(Vector3 point) => new(point.X, point.Y, -point.Z);

    /// <summary>The same rotation seen in the mirrored frame: the axis is mirrored and the angle reversed.</summary>
    public static Quaternion ToRaylib(Quaternion rotation) => new(-rotation.X, -rotation.Y, rotation.Z, rotation.W);

    /// <summary>
    /// A world matrix (local point → world point) as the matrix that takes mirrored local points to
    /// mirrored world points: S·W·S with S the z mirror.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 world)
    {
        var m = world;
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M34 = -m.M34;
        m.M43 = -m.M43;
        return m;
    }

    /// <summary>The view matrix (raylib frame) of a camera at a world position and rotation.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        Vector3 eye = ToRaylib(position);
        Vector3 forward = ToRaylib(Vector3.Transform(Vector3.UnitZ, rotation));
        Vector3 up = ToRaylib(Vector3.Transform(Vector3.UnitY, rotation));
        return Matrix4x4.CreateLookAt(eye, eye + forward, up);
    }

    /// <summary>An OpenGL perspective projection (clip depth −1..1); field of view vertical, in degrees.</summary>
    public static Matrix4x4 Projection(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>raylib keeps matrices in the transposed (column-vector) layout.</summary>
    public static Matrix4x4 ToGpu(in Matrix4x4 rowVectorMatrix) => Matrix4x4.Transpose(rowVectorMatrix);

    /// <summary>
    /// Writes a world-frame mesh in raylib's frame: positions and normals mirrored, and each triangle's
    /// winding reversed so that front faces stay front faces (clockwise in the world's left-handed
    /// frame, counter-clockwise in OpenGL's).
    /// </summary>
    public static void ConvertMesh(Mesh mesh, Span<float> positions, Span<float> normals, Span<ushort> indices)
    {
        var vertices = mesh.Vertices;
        var meshNormals = mesh.Normals;
        for (int i = 0; i < vertices.Length; i++)
        {
            Vector3 p = ToRaylib(vertices[i]);
            positions[i * 3] = p.X;
            positions[i * 3 + 1] = p.Y;
            positions[i * 3 + 2] = p.Z;
            Vector3 n = ToRaylib(meshNormals[i]);
            normals[i * 3] = n.X;
            normals[i * 3 + 1] = n.Y;
            normals[i * 3 + 2] = n.Z;
        }

        var triangles = mesh.Triangles;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            indices[i] = (ushort)triangles[i];
            indices[i + 1] = (ushort)triangles[i + 2];
            indices[i + 2] = (ushort)triangles[i + 1];
        }
    }
}
