/*
 * Checks how InstanceGroups sorts the items a camera sees into groups drawn together and singles
 * drawn alone. A test builds its own Rack, changes pins or settings, and only then calls
 * Rack.Gather, which takes the visible items from the runtime and hands them to Groups; the
 * outcome is read from Groups.Groups and Singles. In the first two tests
 * AssertDrawnOnceWhereTheyAre then holds that outcome against the items of the same pass, so
 * nothing may move in between.
 */
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.Rendering;

public class InstanceGroupsTests
{
    const float Frame = 1f / 60f;

    // A rack of ten clones of one pin template in front of a camera, and a box of its own beside them.
    sealed class Rack
    {
        public readonly Runtime Rt = QuietRuntime.Create();
        public readonly Camera Cam;
        public readonly SceneObject[] Pins;
        public readonly MeshRenderer Box;
        public readonly InstanceGroups Groups = new();
        public readonly List<RenderItem> Singles = new();

        public Rack()
        {
            Cam = Rt.CreateObject("cam").AddComponent<Camera>();
            var template = new SceneObject("pin template");
            var r = template.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Lathe([new(0, 0), new(0.3f, 0.1f), new(0.2f, 1f), new(0, 1.2f)], 24);
            r.SharedMaterial = new Material("Pin");
            // Four columns at x -1.5 to 1.5, with integer division giving the rows z 12, 13 and
            // 14: pin 3 stands at (1.5, 0, 12), pin 9 at (-0.5, 0, 14). The clones share the
            // template's mesh and material, which is what lets them group.
            Pins = Enumerable.Range(0, 10).Select(i => Rt.Clone(template, new Vector3(i % 4 - 1.5f, 0, 12 + i / 4), Quaternion.Identity)).ToArray();
            var box = Rt.CreateObject("box");
            box.Transform.Position = new Vector3(3, 0, 12);
            Box = box.AddComponent<MeshRenderer>();
            Box.Mesh = Mesh.Box(Vector3.One);
            Box.SharedMaterial = new Material("Box");
        }

        public IReadOnlyList<RenderItem> Gather(Func<RenderItem, int>? lighting = null)
        {
            var items = Rt.VisibleRenderers(Cam);
            Groups.Gather(items, Singles, lighting);
            return items;
        }
    }

    static MeshRenderer R(SceneObject o) => o.GetComponent<MeshRenderer>()!;

    // Every item the pass sees is drawn once, alone or in a group, with its pose as it is now.
    static void AssertDrawnOnceWhereTheyAre(IReadOnlyList<RenderItem> items, Rack rack)
    {
        // Grouping changes the order, so both lists are sorted by name, with the hash code parting
        // equal names. Comparing whole sequences rather than sets also catches a renderer drawn
        // twice.
        var drawn = rack.Singles.Select(s => s.Renderer).Concat(rack.Groups.Groups.SelectMany(g => g.Members.Select(m => m.Renderer))).ToList();
        Assert.Equal(items.Select(i => i.Renderer).OrderBy(r => r.SceneObject.Name).ThenBy(r => r.GetHashCode()),
            drawn.OrderBy(r => r.SceneObject.Name).ThenBy(r => r.GetHashCode()));
        foreach (var g in rack.Groups.Groups)
        {
            Assert.Equal(g.Members.Count, g.Matrices.Count);
            var around = g.Members[0].WorldBounds;
            for (int i = 0; i < g.Members.Count; i++)
            {
                var member = g.Members[i].Renderer;
                Assert.Equal(member.Transform.LocalToWorld, g.Matrices[i]);
                Assert.Same(g.Mesh, member.Mesh);
                Assert.Same(g.Material, member.SharedMaterial);
                around = around.Encapsulate(member.WorldBounds);
            }
            Assert.Equal(around, g.Bounds);
        }
    }

    [Fact]
    public void Clones_of_one_template_gather_into_one_group_with_each_pose_and_the_box_around_them()
    {
        var rack = new Rack();
        var askedForLights = new List<MeshRenderer>();
        // The 7 only has to come back as the group's Lighting, while the list records which items
        // were asked about and in what order.
        var items = rack.Gather(item => { askedForLights.Add(item.Renderer); return 7; });

        var group = Assert.Single(rack.Groups.Groups);
        Assert.Equal(rack.Pins.Select(R), group.Members.Select(m => m.Renderer));
        Assert.Equal(rack.Pins.Select(p => p.Transform.LocalToWorld), group.Matrices);
        Assert.False(group.Mirrored);
        Assert.Equal(7, group.Lighting);
        // The box is alone in its look: it draws by itself, and its lights are left for its own draw to choose.
        Assert.Same(rack.Box, Assert.Single(rack.Singles).Renderer);
        Assert.Equal(rack.Pins.Select(R), askedForLights);
        // The outer columns stand at x -1.5 and 1.5 and the rows end at z 12 and 14; the pin's
        // widest radius of 0.3 is added on both axes, and its outline ends at height 1.2.
        var min = new Vector3(-1.5f - 0.3f, 0, 12 - 0.3f);
        var max = new Vector3(1.5f + 0.3f, 1.2f, 14 + 0.3f);
        Assert.Equal(min.X, group.Bounds.Min.X, 3);
        Assert.Equal(max.X, group.Bounds.Max.X, 3);
        Assert.Equal(max.Y, group.Bounds.Max.Y, 3);
        Assert.Equal(min.Z, group.Bounds.Min.Z, 3);
        Assert.Equal(max.Z, group.Bounds.Max.Z, 3);
        AssertDrawnOnceWhereTheyAre(items, rack);

        // Gathered again, the groups are made afresh from that pass's items (nothing left over from the last).
        rack.Gather();
        Assert.Equal(10, Assert.Single(rack.Groups.Groups).Members.Count);
    }

    // Each way a pin can change during play, and how many pins the group draws after it (those left draw alone or not at all).
    public static TheoryData<string, int, int> Changes => new()
    {
        { "knocked over and rolled away", 10, 0 },
        { "lifted by the pin-setter (moved with its parent)", 10, 0 },
        { "switched off", 9, 0 },
        { "its renderer disabled", 9, 0 },
        { "destroyed", 9, 0 },
        { "out of the camera's view", 9, 0 },
        { "given a material of its own", 9, 1 },
        { "given another mesh", 9, 1 },
        { "mirrored", 9, 1 },
        { "lit by a lamp the others are not", 9, 1 },
        { "all but one switched off", 0, 1 },
    };

    /// <summary>
    /// The grouped count is summed over all groups, and pinsAlone leaves out the box. In all cases
    /// but the last, the nine untouched pins must stay grouped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void The_group_draws_exactly_the_live_visible_pins_where_they_are_after_each_change(string change, int grouped, int pinsAlone)
    {
        var rack = new Rack();
        var pin = rack.Pins[3];
        Func<RenderItem, int>? lighting = null;
        switch (change)
        {
            case "knocked over and rolled away":
                pin.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                pin.Transform.Position += new Vector3(0.7f, 0.3f, 1.1f);
                break;
            case "lifted by the pin-setter (moved with its parent)":
                var setter = rack.Rt.CreateObject("setter");
                // Keeping the world pose leaves the pin at height 0 when it is attached, so
                // raising the parent to 1.5 lifts it by that much without its own position being
                // set.
                pin.Transform.SetParent(setter.Transform, keepWorldPose: true);
                setter.Transform.Position = new Vector3(0, 1.5f, 0);
                break;
            case "switched off": pin.SetActive(false); break;
            case "its renderer disabled": R(pin).Enabled = false; break;
            case "destroyed":
                rack.Rt.Destroy(pin);
                rack.Rt.Frame(Frame);
                break;
            case "out of the camera's view": pin.Transform.Position = new Vector3(0, 0, -20); break;
            // Reading Material gives this renderer its own copy, so the colour leaves the other
            // nine alone and the pin no longer shares their material.
            case "given a material of its own": R(pin).Material!.Color = new Color(1, 0, 0); break;
            case "given another mesh": R(pin).Mesh = Mesh.Box(Vector3.One); break;
            // A negative scale on one axis turns the triangles' winding round, so this pin cannot
            // join the unmirrored group despite having the same mesh and material.
            case "mirrored": pin.Transform.LocalScale = new Vector3(-1, 1, 1); break;
            case "lit by a lamp the others are not": lighting = item => item.Renderer == R(pin) ? 1 : 0; break;
            case "all but one switched off":
                foreach (var p in rack.Pins.Where(p => p != pin)) p.SetActive(false);
                break;
        }
        var items = rack.Gather(lighting);

        Assert.Equal(grouped, rack.Groups.Groups.Sum(g => g.Members.Count));
        Assert.Equal(pinsAlone, rack.Singles.Count(s => s.Renderer != rack.Box));
        bool pinDrawn = items.Any(i => i.Renderer == R(pin));
        bool pinGrouped = rack.Groups.Groups.Any(g => g.Members.Any(m => m.Renderer == R(pin)));
        Assert.Equal(change is "knocked over and rolled away" or "lifted by the pin-setter (moved with its parent)", pinGrouped);
        // The pin is drawn either in the group or as the one single besides the box; where it is
        // switched off, disabled, destroyed or out of view, both sides are false.
        Assert.Equal(pinGrouped || pinsAlone == 1, pinDrawn);
        AssertDrawnOnceWhereTheyAre(items, rack);
        // Index 3 works because members keep the order of the pins, and pin 3 was the one lifted.
        if (change == "lifted by the pin-setter (moved with its parent)")
            Assert.Equal(1.5f, rack.Groups.Groups[0].Matrices[3].Translation.Y, 4);
    }

    [Fact]
    public void See_through_looks_and_groups_smaller_than_the_least_draw_alone()
    {
        var rack = new Rack();
        // Two pins and the box remain. Two is under the least of 3 set next, so all three become
        // singles.
        foreach (var p in rack.Pins.Skip(2)) p.SetActive(false);
        rack.Groups.MinMembers = 3;
        rack.Gather();
        Assert.Empty(rack.Groups.Groups);
        Assert.Equal(3, rack.Singles.Count);

        // With the least lowered to 2 the pair would be enough, so only the shader can keep it
        // apart. Both pins share one material, so a single write through SharedMaterial turns both
        // see-through.
        rack.Groups.MinMembers = 2;
        R(rack.Pins[0]).SharedMaterial!.Shader = ShaderKind.Transparent;
        rack.Gather();
        Assert.Empty(rack.Groups.Groups);
        Assert.Equal(3, rack.Singles.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => rack.Groups.MinMembers = 1);
    }
}
