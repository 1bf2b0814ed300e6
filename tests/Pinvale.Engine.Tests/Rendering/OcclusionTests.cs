using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.Rendering;

public class OcclusionTests
{
    static readonly Vector3 Eye = new(0, 0, -10);

    // A wall 4 wide, 4 high and half a unit thick at the origin, turned about the upright by `turn` degrees, seen
    // from ten units in front; a box of side `size` at `at`.
    [Theory]
    [InlineData(0f, 0f, 0f, 5f, 1f, true)]      // straight behind it
    [InlineData(0f, 3f, 0f, 5f, 1f, false)]     // its edge peeks out past the shadow of the wall's side
    [InlineData(0f, 0f, 0f, -5f, 1f, false)]    // in front of it
    [InlineData(0f, 6f, 0f, 5f, 1f, false)]     // beside it
    [InlineData(0f, 0f, 0f, 30f, 12f, true)]    // far behind, wider than the wall but inside the shadow it casts
    [InlineData(0f, 0f, 0f, 30f, 20f, false)]   // wider than that shadow
    [InlineData(0f, 0f, 0f, 0.5f, 1f, true)]    // partly inside it, the rest behind it
    [InlineData(90f, 0f, 0f, 5f, 1f, false)]    // the wall turned edge on: it hides almost nothing
    [InlineData(45f, 0f, 0f, 5f, 1f, true)]     // turned half way: still wide enough from here
    public void A_solid_box_hides_what_lies_behind_it_at_every_corner(float turn, float x, float y, float z, float size, bool hidden)
    {
        var wall = new SolidBox(Matrix4x4.CreateRotationY(turn * MathF.PI / 180f), new Vector3(2f, 2f, 0.25f));
        Matrix4x4.Invert(wall.Placement, out var toLocal);
        Assert.Equal(hidden, wall.Hides(toLocal, Eye, new Bounds(new Vector3(x, y, z), new Vector3(size / 2))));
    }

    [Fact]
    public void An_eye_inside_the_box_sees_past_it()
    {
        var wall = new SolidBox(Matrix4x4.CreateTranslation(0, 0, -10), new Vector3(2f, 2f, 0.25f));
        Matrix4x4.Invert(wall.Placement, out var toLocal);
        Assert.False(wall.Hides(toLocal, Eye, new Bounds(new Vector3(0, 0, 5), new Vector3(0.5f))));
    }

    [Fact]
    public void A_box_mesh_fills_itself_and_a_merged_mesh_keeps_its_box_pieces_where_they_went_and_each_piece_bounds()
    {
        var box = Mesh.Box(new Vector3(2, 4, 6));
        var only = Assert.Single(box.SolidBoxes);
        Assert.Equal(new Vector3(1, 2, 3), only.HalfSize);
        Assert.Null(box.PieceBounds);

        var pin = Mesh.Lathe([new(0, 0), new(0.3f, 0.1f), new(0.2f, 1f), new(0, 1.2f)], 24);
        Assert.Empty(pin.SolidBoxes);
        var two = new Mesh("two runs") { Vertices = box.Vertices, Normals = box.Normals, UV = box.UV, Triangles = box.Triangles };
        two.SetSubMeshes(new SubMesh(0, 18), new SubMesh(18, 18));
        var moved = Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(10, 0, 0);
        var mirrored = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(0, 0, 20);
        var pinAt = Matrix4x4.CreateTranslation(0, 5, 0);
        var merged = Mesh.Merge("merged", [new MeshPiece(box, 0, moved), new MeshPiece(pin, 0, pinAt), new MeshPiece(box, 0, mirrored), new MeshPiece(two, 0, Matrix4x4.Identity)]);

        // The box pieces only (half a box is no solid), each where its placement put it.
        Assert.Equal(2, merged.SolidBoxes.Count);
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var (solid, placement) in merged.SolidBoxes.Zip([moved, mirrored]))
        {
            solid.Corners(corners);
            AssertNear(box.Bounds.Transformed(placement), Bounds.Around(corners));
        }
        Assert.Equal(4, merged.PieceBounds!.Count);
        AssertNear(box.Bounds.Transformed(moved), merged.PieceBounds[0]);
        AssertNear(pin.Bounds.Transformed(pinAt), merged.PieceBounds[1]);
        AssertNear(box.Bounds.Transformed(mirrored), merged.PieceBounds[2]);

        // Edited meshes make no such promise any more.
        merged.MarkChanged();
        Assert.Empty(merged.SolidBoxes);
        Assert.Null(merged.PieceBounds);
        box.MarkVertexDataChanged(VertexData.Positions);
        Assert.Empty(box.SolidBoxes);
    }

    static void AssertNear(Bounds expected, Bounds actual)
    {
        Assert.True(Vector3.Distance(expected.Min, actual.Min) < 1e-4f && Vector3.Distance(expected.Max, actual.Max) < 1e-4f, $"{actual} is not {expected}");
    }

    // A camera at the origin looking along +z, a wall across its view at z 10 and pins (turned shapes, enough
    // triangles to be worth leaving out) around it.
    sealed class Hall
    {
        public readonly Runtime Rt = QuietRuntime.Create();
        public readonly Camera Cam;
        public readonly MeshRenderer Wall;
        public readonly Mesh Pin = Mesh.Lathe([new(0, 0), new(0.3f, 0.1f), new(0.2f, 1f), new(0, 1.2f)], 24);
        public readonly Occlusion Occlusion = new();

        public Hall()
        {
            Cam = Rt.CreateObject("cam").AddComponent<Camera>();
            Wall = Add("wall", Mesh.Box(new Vector3(6, 6, 0.5f)), new Vector3(0, 0, 10), new Material("Wall"));
        }

        public MeshRenderer Add(string name, Mesh mesh, Vector3 at, Material? look = null)
        {
            var o = Rt.CreateObject(name);
            o.Transform.Position = at;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = look ?? new Material("Pin");
            return r;
        }

        public string[] Drawn() =>
            Occlusion.LeaveOutHidden(Rt.VisibleRenderers(Cam), Cam.Transform.Position, Cam.ViewProjectionMatrix, Cam.Near)
                .Select(i => i.Renderer.SceneObject.Name).Order().ToArray();
    }

    [Fact]
    public void A_pass_leaves_out_only_what_an_opaque_wall_it_draws_hides()
    {
        var hall = new Hall();
        hall.Add("behind", hall.Pin, new Vector3(0, -0.5f, 14));
        hall.Add("in front", hall.Pin, new Vector3(0, -0.5f, 6));
        hall.Add("peeking", hall.Pin, new Vector3(4.3f, -0.5f, 14));
        hall.Add("small behind", Mesh.Box(Vector3.One), new Vector3(0, 0, 14));
        Assert.Equal(["in front", "peeking", "small behind", "wall"], hall.Drawn());
        Assert.Equal(1, hall.Occlusion.LeftOut);
    }

    // Walls that let something through, or that may not be drawn whole, hide nothing.
    [Theory]
    [InlineData("see-through")]
    [InlineData("added light")]
    [InlineData("faded")]
    [InlineData("textured")]
    [InlineData("across the near plane")]
    [InlineData("switched off")]
    [InlineData("colours rewritten")]
    public void A_wall_that_may_show_what_is_behind_it_hides_nothing(string how)
    {
        var hall = new Hall();
        hall.Add("behind", hall.Pin, new Vector3(0, -0.5f, 14));
        var look = hall.Wall.SharedMaterial!;
        switch (how)
        {
            case "see-through": look.Shader = ShaderKind.Transparent; break;
            case "added light": look.Shader = ShaderKind.Additive; break;
            case "faded": look.Color = new Color(1, 1, 1, 0.9f); break;
            case "textured": look.MainTexture = new Texture2D(2, 2); break;
            // Its front face is cut away by the near plane, its back face is not drawn: the view gets through.
            case "across the near plane": hall.Wall.Transform.Position = new Vector3(0, 0, hall.Cam.Near + 0.1f); break;
            case "switched off": hall.Wall.Enabled = false; break;
            case "colours rewritten":
                // A wall merged with a coloured piece carries colours, and they may be faded in place later.
                var tinted = Mesh.Box(new Vector3(0.1f, 0.1f, 0.1f));
                tinted.Colors = Enumerable.Repeat(Color.White, tinted.Vertices.Length).ToArray();
                var wall = Mesh.Merge("tinted wall", [new MeshPiece(Mesh.Box(new Vector3(6, 6, 0.5f)), 0, Matrix4x4.Identity), new MeshPiece(tinted, 0, Matrix4x4.CreateTranslation(0, 0, -0.3f))]);
                hall.Wall.Mesh = wall;
                Assert.DoesNotContain("behind", hall.Drawn());
                for (int i = 0; i < wall.Colors!.Length; i++) wall.Colors[i] = new Color(1, 1, 1, 0.5f);
                wall.MarkVertexDataChanged(VertexData.Colors);
                break;
        }
        Assert.Contains("behind", hall.Drawn());
        Assert.Equal(0, hall.Occlusion.LeftOut);
    }

    [Fact]
    public void A_merged_mesh_is_left_out_when_each_of_its_pieces_is_hidden_though_no_one_wall_hides_them_all()
    {
        var hall = new Hall();
        hall.Wall.Transform.Position = new Vector3(-3.2f, 0, 10);
        hall.Add("second wall", Mesh.Box(new Vector3(6, 6, 0.5f)), new Vector3(3.2f, 0, 10), new Material("Wall"));
        Mesh Racks(float secondX) => Mesh.Merge("racks",
            [new MeshPiece(hall.Pin, 0, Matrix4x4.CreateTranslation(-4, -0.5f, 14)), new MeshPiece(hall.Pin, 0, Matrix4x4.CreateTranslation(secondX, -0.5f, 14))]);
        var racks = hall.Add("racks", Racks(4), Vector3.Zero);
        // The box around both spans the seam between the walls, where the view gets through.
        Assert.DoesNotContain("racks", hall.Drawn());

        racks.Mesh = Racks(0);
        Assert.Contains("racks", hall.Drawn());
    }

    // A view far wider than it is high (a window stretched out): the side wall reaches past the near plane beside
    // the eye although no point of it is near the eye, and the pin far to the right is seen past its cut-away end.
    [Fact]
    public void A_wall_beside_the_eye_that_the_near_plane_cuts_hides_nothing()
    {
        var hall = new Hall();
        hall.Cam.FieldOfView = 90f;
        hall.Cam.Aspect = 3f;
        hall.Wall.Mesh = Mesh.Box(new Vector3(0.5f, 6f, 9.98f));
        hall.Wall.Transform.Position = new Vector3(0.95f, 0f, 5.01f);
        hall.Add("far right", hall.Pin, new Vector3(10.3f, -0.5f, 3.9f));
        Assert.Equal(["far right", "wall"], hall.Drawn());
        Assert.Equal(0, hall.Occlusion.LeftOut);
    }

    // A picture on the wall's face is drawn at the wall's own depth, and the depth test may keep it, or some of it.
    [Theory]
    [InlineData(-0.25f, false)]   // on the face seen
    [InlineData(0.25f, true)]     // on the face turned away: the wall in front hides it
    public void A_surface_lying_on_a_face_of_the_wall_is_hidden_only_behind_it(float onFace, bool hidden)
    {
        var hall = new Hall();
        hall.Add("picture", Flat(2f, 8), new Vector3(0, 0, 10f + onFace));
        Assert.Equal(hidden, !hall.Drawn().Contains("picture"));
    }

    // A flat square across x and y, of side `size`, in `cells` × `cells` squares (enough triangles to be worth leaving out).
    static Mesh Flat(float size, int cells)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int j = 0; j <= cells; j++)
            for (int i = 0; i <= cells; i++)
                vertices.Add(new Vector3((i / (float)cells - 0.5f) * size, (j / (float)cells - 0.5f) * size, 0f));
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                int a = j * (cells + 1) + i, b = a + 1, c = a + cells + 1, d = c + 1;
                triangles.AddRange([a, c, b, b, c, d]);
            }
        return new Mesh("flat") { Vertices = vertices.ToArray(), Normals = Enumerable.Repeat(-Vector3.UnitZ, vertices.Count).ToArray(), UV = new Vector2[vertices.Count], Triangles = triangles.ToArray() };
    }
}
