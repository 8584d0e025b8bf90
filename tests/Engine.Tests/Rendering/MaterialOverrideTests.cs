/*
 * Checks how a renderer's final look is put together from its property block, its material and its
 * own colour, and how a material is read from JSON. The first three tests build a renderer through
 * one helper, change its block or material, and compare what ResolveLook returns. Because
 * ResolveLook is called again after a change, these tests also show which edits reach the renderer
 * and which stay with the caller's block or the shared material. The last test needs no renderer
 * and goes straight through the serializer with the asset store's options.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;

namespace Engine.Tests.Rendering;

[Collection(HostCollection.Name)]
public class MaterialOverrideTests
{
    /// <summary>
    /// Sets up the test host before the scene object is made, so a test needs no host call of its
    /// own. A null material leaves the renderer on its defaults.
    /// </summary>
    private static MeshRenderer Renderer(Color color, Material? material = null)
    {
        TestHost.Create();
        var r = new SceneObject("Part").AddComponent<MeshRenderer>();
        r.Color = color;
        r.SharedMaterial = material;
        return r;
    }

    [Fact]
    public void The_block_wins_over_the_material_which_wins_over_the_default()
    {
        var glass = new Material(ShaderKind.Lit, new Color(0.5f, 1f, 1f));
        glass.SetFloat("_Opacity", 0.5f);
        var r = Renderer(new Color(1f, 0.5f, 1f), glass);

        var look = r.ResolveLook();
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.5f), look.Color); // material colour times renderer colour, faded by the material
        Assert.True(look.Transparent);
        Assert.Equal(Material.GeometryQueue, look.Queue);

        var block = new MaterialPropertyBlock();
        // Opacity 1 replaces the material's 0.5, which turns the look opaque again. The block's
        // colour replaces the product of material and renderer colour instead of multiplying it:
        // red comes out as pure red, not as half red.
        block.SetFloat(Shader.Opacity, 1f);
        block.SetColor("_Color", Color.Red);
        r.SetPropertyBlock(block);
        look = r.ResolveLook();
        Assert.Equal(Color.Red, look.Color);
        Assert.False(look.Transparent);

        // The renderer keeps a copy: changing the caller's block later changes nothing until it is set again.
        block.SetColor("_Color", Color.Blue);
        Assert.Equal(Color.Red, r.ResolveLook().Color);
        r.SetPropertyBlock(null);
        Assert.False(r.HasPropertyBlock);
        // With the block gone, the material's opacity of 0.5 shows again.
        Assert.Equal(0.5f, r.ResolveLook().Color.A);
    }

    [Fact]
    public void A_dissolve_reads_fill_point_final_colour_and_texture_from_its_block()
    {
        var death = new Material(ShaderKind.Dissolve, Color.White);
        var r = Renderer(Color.White, death);
        var skin = new TextureAsset { R = 0.2f, G = 0.3f, B = 0.4f };
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        Assert.True(block.IsEmpty);
        block.SetFloat("_Fill", 0.25f);
        block.SetVector("_Point", new Vector4(0.1f, 1.2f, 0f, 0f));
        block.SetTexture("_MainTex", skin);
        block.SetColor("_FinalColor", Color.Black);
        r.SetPropertyBlock(block);

        var look = r.ResolveLook();
        Assert.Equal(ShaderKind.Dissolve, look.Shader);
        Assert.Equal(0.25f, look.Fill);
        Assert.Equal(new Vector4(0.1f, 1.2f, 0f, 0f), look.Point);
        Assert.Same(skin, look.Texture);
        Assert.False(look.Transparent);

        // Read back, changed and written again, as a dissolve does each frame.
        r.GetPropertyBlock(block);
        // The shader constant must reach the same value as the name "_Fill" used above. 1.02 comes
        // back as given, so fill is not clamped to 1.
        block.SetFloat(Shader.Fill, 1.02f);
        r.SetPropertyBlock(block);
        Assert.Equal(1.02f, r.ResolveLook().Fill);
        Assert.Same(skin, r.ResolveLook().Texture);
    }

    [Fact]
    public void A_bar_is_full_until_told_and_its_own_material_copy_leaves_the_shared_one_alone()
    {
        var shared = new Material(ShaderKind.Fill, Color.Green, transparent: true);
        var r = Renderer(Color.White, shared);
        Assert.Equal(1f, r.ResolveLook().Fill);
        Assert.Equal(Material.TransparentQueue, r.ResolveLook().Queue);

        // Reading Material gives the renderer its own copy, and ResolveLook uses that copy from
        // then on: queue 3001 here, while the shared material keeps its own queue.
        r.Material.MainTexture = new TextureAsset();
        r.Material.RenderQueue = 3001;
        Assert.Null(shared.MainTexture);
        Assert.Equal(Material.TransparentQueue, shared.RenderQueue);
        Assert.Equal(3001, r.ResolveLook().Queue);
        Assert.Same(r.Material, r.Material); // made once
    }

    [Fact]
    public void A_material_asset_reads_its_shader_queue_and_values()
    {
        var m = JsonSerializer.Deserialize<Material>(
            """{"color": [1, 0.5, 0.25, 1], "shader": "Dissolve", "renderQueue": 2450, "floats": {"_Fill": 0.3}}""", AssetStore.JsonOptions)!;
        Assert.Equal(ShaderKind.Dissolve, m.Shader);
        Assert.Equal(2450, m.RenderQueue);
        // A queue above the geometry default does not by itself make a material transparent.
        Assert.False(m.Transparent);
        Assert.Equal(0.3f, m.GetFloat("_Fill"));
        Assert.Equal(new Color(1f, 0.5f, 0.25f), m.MainColor);

        // The outfit materials carry only a colour.
        var plain = JsonSerializer.Deserialize<Material>("""{"color": [0.85, 0.733, 0.382, 1]}""", AssetStore.JsonOptions)!;
        Assert.Equal(ShaderKind.Lit, plain.Shader);
        Assert.Equal(Material.GeometryQueue, plain.RenderQueue);
    }
}
