/*
 * Checks that a material keeps its state apart from its copies, answers to property names, and
 * reports changes. The first test clones objects through the runtime to see when a MeshRenderer
 * swaps the shared material for a copy of its own; the other two work on materials directly. The
 * last one takes a snapshot and subscribes to Changed only after setting the material up, then
 * applies one set and compares both the event count and LooksLike with what the case expects.
 */
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void A_renderers_own_material_is_a_copy_that_leaves_the_shared_one_and_clones_alone()
    {
        var rt = QuietRuntime.Create();
        var shared = new Material("tile") { MainTexture = new Texture2D(8, 8) };
        var template = new SceneObject("tile");
        template.AddComponent<MeshRenderer>().SharedMaterial = shared;
        var a = rt.Clone(template, Vector3.Zero, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        var b = rt.Clone(template, Vector3.One, Quaternion.Identity).GetComponent<MeshRenderer>()!;

        // Reading Material swaps in the renderer's own copy before the offset is written, and the
        // colour set through IColorTarget does the same for b. From here SharedMaterial on either
        // renderer returns that copy, not the shared instance.
        a.Material!.TextureOffset = new Vector2(0.25f, 0.5f);
        ((IColorTarget)b).Color = Color.Red;

        Assert.Equal(Vector2.Zero, shared.TextureOffset);
        Assert.Equal(Color.White, shared.Color);
        Assert.NotSame(a.SharedMaterial, b.SharedMaterial);
        Assert.Equal(new Vector2(0.25f, 0.5f), a.SharedMaterial!.TextureOffset);
        Assert.Equal(Vector2.Zero, b.SharedMaterial!.TextureOffset);
        Assert.Equal(Color.Red, b.SharedMaterial.Color);
        // Textures are not duplicated with the material: both materials refer to the one
        // Texture2D.
        Assert.Same(shared.MainTexture, a.SharedMaterial.MainTexture);
        Assert.Same(a.Material, a.Material); // copied once, then kept

        // A clone of a renderer that already has its own copy gets a copy of its own.
        var c = rt.Clone(a.SceneObject, Vector3.Zero, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        c.Material!.Color = Color.Blue;
        Assert.Equal(Color.White, a.SharedMaterial.Color);
    }

    [Fact]
    public void Properties_by_name_reach_the_built_in_fields_and_only_mirrors_have_a_reflection_texture()
    {
        var lit = new Material();
        var mirror = new Material("lane", ShaderKind.Mirror);
        Assert.False(lit.HasProperty("_ReflectionTex"));
        Assert.True(mirror.HasProperty("_ReflectionTex"));
        Assert.False(lit.HasProperty("_Whatever"));

        var tex = new RenderTexture(64, 64);
        mirror.SetTexture("_ReflectionTex", tex);
        mirror.SetTextureOffset("_MainTex", new Vector2(0.5f, 0));
        mirror.SetColor("_Color", Color.Green);
        mirror.SetFloat("_Glossiness", 0.8f);
        // Setting a name is enough to make it a property: HasProperty is true for _Custom below,
        // while _Whatever, which was not set, gave false.
        mirror.SetFloat("_Custom", 3f);
        Assert.Same(tex, mirror.GetTexture("_ReflectionTex"));
        Assert.Equal(new Vector2(0.5f, 0), mirror.TextureOffset);
        Assert.Equal(Color.Green, mirror.Color);
        Assert.Equal(0.8f, mirror.Smoothness);
        Assert.True(mirror.HasProperty("_Custom"));

        // Named numbers are copied, not shared: after the copy is set to 4 the source still reads
        // 3. The texture is carried over by reference.
        var copy = new Material(mirror);
        copy.SetFloat("_Custom", 4f);
        Assert.Equal(3f, mirror.GetFloat("_Custom"));
        Assert.Same(tex, copy.GetTexture("_ReflectionTex"));
    }

    // Each case: a material with a few properties set, one more set, and whether that set is a change. The merged
    // groups of static and fixed objects look at a member again only when its material says it changed.
    public static TheoryData<string, bool> Sets => new()
    {
        { "colour, same", false },
        { "colour, new", true },
        { "colour by name, same", false },
        { "glossiness by name, same", false },
        { "number by name, same", false },
        { "number by name, new", true },
        { "number by name, new key at zero", true },
        { "colour by name, other key, same", false },
        { "texture by name, same", false },
        { "texture by name, other", true },
        { "texture by name, new key, none", true },
        { "placement by name, same", false },
        { "placement by name, new", true },
        { "main texture offset by name, same", false },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void A_change_is_told_only_when_a_set_changes_what_the_material_has(string set, bool told)
    {
        var texture = new Texture2D(2, 2);
        var m = new Material("strip") { Color = Color.Red, TextureOffset = new Vector2(0.5f, 0) };
        // The cases ending in "same" write these starting values again: _Cells is 4, so setting 4
        // must stay silent and setting 5 must be heard once.
        m.SetFloat("_Cells", 4f);
        m.SetColor("_RimColor", Color.Blue);
        m.SetTexture("_DetailTex", texture);
        m.SetTextureOffset("_DetailTex", new Vector2(0.25f, 0));
        m.SetFloat("_Glossiness", 0.4f);
        var before = new Material(m);
        int heard = 0;
        // Subscribed after the setup above, so heard counts only what the switch sets.
        m.Changed += _ => heard++;

        switch (set)
        {
            case "colour, same": m.Color = Color.Red; break;
            case "colour, new": m.Color = Color.Green; break;
            case "colour by name, same": m.SetColor("_Color", Color.Red); break;
            case "glossiness by name, same": m.SetFloat("_Glossiness", 0.4f); break;
            case "number by name, same": m.SetFloat("_Cells", 4f); break;
            case "number by name, new": m.SetFloat("_Cells", 5f); break;
            // _Speed has not been set before, so adding it counts as a change even at 0; the null
            // texture under _MaskTex below follows the same rule.
            case "number by name, new key at zero": m.SetFloat("_Speed", 0f); break;
            case "colour by name, other key, same": m.SetColor("_RimColor", Color.Blue); break;
            case "texture by name, same": m.SetTexture("_DetailTex", texture); break;
            // Another texture of the same size still counts as a change, since it is a different
            // object.
            case "texture by name, other": m.SetTexture("_DetailTex", new Texture2D(2, 2)); break;
            case "texture by name, new key, none": m.SetTexture("_MaskTex", null); break;
            case "placement by name, same": m.SetTextureOffset("_DetailTex", new Vector2(0.25f, 0)); break;
            case "placement by name, new": m.SetTextureScale("_DetailTex", new Vector2(2, 2)); break;
            // _MainTex leads to the TextureOffset given at construction, (0.5, 0), so this writes
            // what is already there.
            case "main texture offset by name, same": m.SetTextureOffset("_MainTex", new Vector2(0.5f, 0)); break;
        }

        Assert.Equal(told ? 1 : 0, heard);
        // Told exactly when the material no longer draws as it did.
        Assert.Equal(!told, m.LooksLike(before));
    }
}
