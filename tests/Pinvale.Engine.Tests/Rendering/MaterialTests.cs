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

        a.Material!.TextureOffset = new Vector2(0.25f, 0.5f);
        ((IColorTarget)b).Color = Color.Red;

        Assert.Equal(Vector2.Zero, shared.TextureOffset);
        Assert.Equal(Color.White, shared.Color);
        Assert.NotSame(a.SharedMaterial, b.SharedMaterial);
        Assert.Equal(new Vector2(0.25f, 0.5f), a.SharedMaterial!.TextureOffset);
        Assert.Equal(Vector2.Zero, b.SharedMaterial!.TextureOffset);
        Assert.Equal(Color.Red, b.SharedMaterial.Color);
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
        mirror.SetFloat("_Custom", 3f);
        Assert.Same(tex, mirror.GetTexture("_ReflectionTex"));
        Assert.Equal(new Vector2(0.5f, 0), mirror.TextureOffset);
        Assert.Equal(Color.Green, mirror.Color);
        Assert.Equal(0.8f, mirror.Smoothness);
        Assert.True(mirror.HasProperty("_Custom"));

        var copy = new Material(mirror);
        copy.SetFloat("_Custom", 4f);
        Assert.Equal(3f, mirror.GetFloat("_Custom"));
        Assert.Same(tex, copy.GetTexture("_ReflectionTex"));
    }
}
