/*
 * Checks that RaylibFrame converts points, rotations, matrices and meshes consistently when z
 * changes sign. The transform tests compare two routes to the same place: transform then mirror,
 * and mirror then transform with the converted rotation or matrix. The mesh test builds a shape by
 * name through MakePrimitive, converts it and compares triangle winding with the normals in both
 * frames. A last test covers the bounding sphere of a mesh.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Rendering;

/// <summary>The mirror between the world's left-handed frame and raylib's, and the winding of meshes.</summary>
public class RaylibFrameTests
{
    /// <summary>
    /// Pairs of Euler angles in degrees and a point: one turn about each axis, then two mixed turns
    /// that would expose a wrong sign or order.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Rotations => new()
    {
        { new Vector3(90f, 0f, 0f), new Vector3(0f, 1f, 0f) },
        { new Vector3(0f, 90f, 0f), new Vector3(0f, 0f, 1f) },
        { new Vector3(0f, 0f, 90f), new Vector3(1f, 0f, 0f) },
        { new Vector3(25f, -140f, 70f), new Vector3(0.3f, -2f, 5f) },
        { new Vector3(-60f, 10f, 200f), new Vector3(-4f, 1f, -1f) },
    };

    [Fact]
    public void PointsAreMirroredInZ()
    {
        Assert.Equal(new Vector3(1f, 2f, -3f), RaylibFrame.ToRaylib(new Vector3(1f, 2f, 3f)));
        Assert.Equal(new Vector3(-4f, 0f, 7.5f), RaylibFrame.ToRaylib(new Vector3(-4f, 0f, -7.5f)));
    }

    [Theory]
    [MemberData(nameof(Rotations))]
    public void ARotationTurnsMirroredPointsAsTheWorldRotationTurnsThePoints(Vector3 euler, Vector3 point)
    {
        Quaternion rotation = MathUtil.Euler(euler);
        Vector3 worldTurned = Vector3.Transform(point, rotation);
        Vector3 mirroredTurned = Vector3.Transform(RaylibFrame.ToRaylib(point), RaylibFrame.ToRaylib(rotation));
        Assert.True(Vector3.Distance(RaylibFrame.ToRaylib(worldTurned), mirroredTurned) < 1e-4f, $"{mirroredTurned}");

        // The same holds for whole world matrices (scale, rotation, translation).
        Matrix4x4 world = Matrix4x4.CreateScale(1.5f, 0.5f, 2f) * Matrix4x4.CreateFromQuaternion(rotation) *
                          Matrix4x4.CreateTranslation(3f, -2f, 8f);
        // System.Numerics multiplies row vectors, so the product above scales first, then rotates,
        // then translates. The uneven scale makes a wrong order visible.
        Vector3 expected = RaylibFrame.ToRaylib(Vector3.Transform(point, world));
        Vector3 actual = Vector3.Transform(RaylibFrame.ToRaylib(point), RaylibFrame.ToRaylib(world));
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual}");
    }

    [Fact]
    public void AClockwiseQuarterTurnAboutZStaysClockwiseOnScreen()
    {
        // Seen by the viewer (looking along +z), a rotation of 90° about z takes +x to +y in both frames.
        Vector3 turned = Vector3.Transform(Vector3.UnitX, RaylibFrame.ToRaylib(MathUtil.Euler(0f, 0f, 90f)));
        // The x axis lies in the mirror plane, so the input and the expected result need no
        // conversion themselves.
        Assert.True(Vector3.Distance(Vector3.UnitY, turned) < 1e-5f);
    }

    public static TheoryData<string> Primitives => new() { "box", "quad", "sphere", "capsule", "cylinder", "built" };

    /// <summary>
    /// The default arm serves "built", and would also serve a misspelled name.
    /// </summary>
    private static Mesh MakePrimitive(string name) => name switch
    {
        "box" => Mesh.CreateBox(new Vector3(1f, 2f, 3f)),
        "quad" => Mesh.CreateQuad(2f, 1f),
        "sphere" => Mesh.CreateSphere(0.5f, 12, 8),
        "capsule" => Mesh.CreateCapsule(0.3f, 1.4f, 10, 4),
        "cylinder" => Mesh.CreateCylinder(0.5f, 2f, 10),
        _ => BuiltTetrahedron(),
    };

    // A tetrahedron typed in by hand, clockwise seen from outside, normals left to the mesh.
    private static Mesh BuiltTetrahedron() => new(
        new[] { new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 1f) },
        new[] { 0, 2, 1, 0, 1, 3, 0, 3, 2, 1, 2, 3 });

    [Theory]
    [MemberData(nameof(Primitives))]
    public void EveryTriangleFacesTheWayItsNormalsPointBeforeAndAfterMirroring(string name)
    {
        var mesh = MakePrimitive(name);
        Assert.True(mesh.TriangleCount > 0);
        // ConvertMesh fills arrays supplied by the caller: three floats for each vertex and one
        // ushort for each index.
        var positions = new float[mesh.VertexCount * 3];
        var normals = new float[mesh.VertexCount * 3];
        var indices = new ushort[mesh.Triangles.Length];
        // Mirroring alone would turn triangles inside out. The tetrahedron's first face, 0, 2, 1,
        // lies in z = 0, so its corners do not move and their cross product stays (0, 0, −1),
        // while its mirrored normal becomes (0, 0, 1). The converted corner order therefore has to
        // be reversed.
        RaylibFrame.ConvertMesh(mesh, positions, normals, indices);
        Vector3 P(int i) => new(positions[i * 3], positions[i * 3 + 1], positions[i * 3 + 2]);
        Vector3 N(int i) => new(normals[i * 3], normals[i * 3 + 1], normals[i * 3 + 2]);

        var t = mesh.Triangles;
        var v = mesh.Vertices;
        for (int i = 0; i < t.Length; i += 3)
        {
            // World frame: the front is where cross(b − a, c − a) points (clockwise seen from it).
            Vector3 front = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // On curved shapes the corner normals differ, so their sum stands for the face. Only
            // the sign of the dot product matters, so it needs no normalising.
            Vector3 normal = mesh.Normals[t[i]] + mesh.Normals[t[i + 1]] + mesh.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(front, normal) > 0f, $"{name} triangle {i / 3} faces inward");

            // raylib's frame: mirrored corners, counter-clockwise seen from the front, as OpenGL culls.
            Vector3 glFront = Vector3.Cross(P(indices[i + 1]) - P(indices[i]), P(indices[i + 2]) - P(indices[i]));
            Vector3 glNormal = N(indices[i]) + N(indices[i + 1]) + N(indices[i + 2]);
            Assert.True(Vector3.Dot(glFront, glNormal) > 0f, $"{name} triangle {i / 3} faces inward after mirroring");
            // The sum ignores corner order within a triangle, but triangle i must still be the
            // same triangle after conversion.
            Assert.True(Vector3.Distance(RaylibFrame.ToRaylib(normal), glNormal) < 1e-4f);
        }
    }

    [Fact]
    public void MeshBoundsHoldEveryVertex()
    {
        var mesh = Mesh.CreateCapsule(0.25f, 1f);
        foreach (var vertex in mesh.Vertices)
        {
            Assert.True(Vector3.Distance(vertex, mesh.BoundsCenter) <= mesh.BoundsRadius + 1e-5f);
        }

        // The poles of a capsule of height 1 lie 0.5 from its centre, so the sphere must fit
        // tightly and not merely enclose the vertices.
        Assert.Equal(0.5f, mesh.BoundsRadius, 3);
    }
}
