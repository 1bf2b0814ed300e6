/*
 * Tests BlobShadows by building a small scene of casters, running one frame and measuring the mesh
 * it fills. Caster adds objects with a BlobShadow, the Shadows object collects them into the mesh
 * of its MeshRenderer, and Quad reads one shadow's extent and alpha back out.
 */
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game.Tests.Effects;

/// <summary>The soft shadows on the boards: where they fall, how they fade and stretch.</summary>
public class BlobShadowsTests
{
    [Fact]
    public void Shadows_fall_only_on_the_boards_fade_with_height_and_stretch_along_a_fallen_pin()
    {
        var rt = QuietRuntime.Create();
        SceneObject Caster(string name, Vector3 at, Vector3 euler, float length, float lift)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            o.Transform.Rotation = Transform.FromEuler(euler);
            o.AddComponent(new BlobShadow { radius = 0.5f, length = length, lift = lift });
            return rt.Add(o);
        }
        var shadowsObject = new SceneObject("Shadows");
        shadowsObject.AddComponent(new MeshRenderer { Mesh = new Mesh(), SharedMaterial = new Material("shadow", ShaderKind.Transparent) });
        // The rectangle spans x from -3 to 3 and z from 0 to 100, so the gutter ball at x = 4 and
        // the pit ball at z = 120 cast nothing, which leaves three shadows of five casters.
        var shadows = new BlobShadows { surfaceY = 1f, surfaces = [new RectF(-3, 0, 6, 100)], fadeHeight = 2f };
        shadowsObject.AddComponent(shadows);
        rt.Add(shadowsObject);

        Caster("standing pin", new Vector3(0, 1, 50), Vector3.Zero, 2f, 0f);
        Caster("fallen pin", new Vector3(1, 1.3f, 60), new Vector3(90, 0, 0), 2f, 0f);
        // Less its lift of 0.6 the ball is at 2.0, which is 1 above surfaceY and half of
        // fadeHeight.
        Caster("ball in the air", new Vector3(-1, 2.6f, 20), Vector3.Zero, 0f, 0.6f);
        Caster("ball in the gutter", new Vector3(4, 1, 30), Vector3.Zero, 0f, 0.6f);
        Caster("ball in the pit", new Vector3(0, 1, 120), Vector3.Zero, 0f, 0.6f);
        rt.Frame(1 / 60f);

        Assert.Equal(3, shadows.Count);
        var mesh = shadowsObject.GetComponent<MeshRenderer>()!.Mesh!;
        (Vector3 Min, Vector3 Max, float Alpha) Quad(int i)
        {
            // A shadow takes four vertices in a row, in the order the casters were added; the
            // first corner's alpha stands for the quad.
            var corners = mesh.Vertices.Skip(i * 4).Take(4).ToArray();
            return (corners.Aggregate(Vector3.Min), corners.Aggregate(Vector3.Max), mesh.Colors![i * 4].A);
        }
        var standing = Quad(0);
        var fallen = Quad(1);
        var air = Quad(2);
        // On the boards, just above them, facing up.
        Assert.All(mesh.Vertices.Take(12), v => Assert.InRange(v.Y, 1f, 1.05f));
        // Multiplying by (1, 0, 1) drops the small height above the boards from the comparison.
        Assert.Equal(new Vector3(0, 0, 50), (standing.Min + standing.Max) / 2 * new Vector3(1, 0, 1), new Vec3Near());
        Assert.Equal(1f, standing.Max.X - standing.Min.X, 3);
        Assert.Equal(1f, standing.Max.Z - standing.Min.Z, 3);
        // A pin lying along the lane throws a long shadow centred under its middle.
        Assert.Equal(3f, fallen.Max.Z - fallen.Min.Z, 2);
        // Turned by 90 about x, the pin reaches from z = 60 to 62, so its middle is 61; its length
        // 2 plus a radius of 0.5 at each end gives 3.
        Assert.Equal(61f, (fallen.Min.Z + fallen.Max.Z) / 2, 2);
        // A ball 1 above its resting height (of 2 to fade out) keeps half the shadow's strength.
        Assert.Equal(shadows.strength, standing.Alpha, 3);
        Assert.Equal(shadows.strength * 0.5f, air.Alpha, 2);
        // The cross product of the first triangle's edges gives its facing, so this checks the
        // winding order.
        var up = Vector3.Cross(mesh.Vertices[mesh.Triangles[1]] - mesh.Vertices[mesh.Triangles[0]], mesh.Vertices[mesh.Triangles[2]] - mesh.Vertices[mesh.Triangles[0]]);
        Assert.True(up.Y > 0);
    }

    sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Values that are equal within a tolerance must not get different hash codes, and a
        /// constant guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
