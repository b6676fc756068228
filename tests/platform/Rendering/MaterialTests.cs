using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Rendering;

/// <summary>Materials are shared by reference; a renderer's own material is a copy made on first use.</summary>
public class MaterialTests : IDisposable
{
    private readonly EngineHarness harness = new();

    public void Dispose() => harness.Dispose();

    private MeshRenderer MakeRenderer(string name, Material? shared)
    {
        var renderer = harness.Engine.CreateObject(name).AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.CreateBox();
        renderer.SharedMaterial = shared;
        return renderer;
    }

    [Fact]
    public void AChangeToASharedMaterialReskinsEveryUserAndAnOwnCopyOnlyItsRenderer()
    {
        var skin = new Material(Color.Green);
        var a = MakeRenderer("A", skin);
        var b = MakeRenderer("B", skin);
        var c = MakeRenderer("C", skin);

        var pattern = TextureGenerator.Checker(8, 8, 2, Color.White, Color.Black);
        skin.MainTexture = pattern;
        Assert.All(new[] { a, b, c }, r => Assert.Same(pattern, r.SharedMaterial!.MainTexture));

        // C takes a copy of its own: it keeps the shared values, and its changes stay with it.
        var own = c.Material;
        Assert.NotSame(skin, own);
        Assert.Same(own, c.Material);
        Assert.Same(own, c.SharedMaterial);
        Assert.Same(pattern, own.MainTexture);
        own.Color = Color.Red;
        own.SetFloat(Material.EffectAmountProperty, 1f);
        Assert.Equal(Color.Green, skin.Color);
        Assert.Equal(0f, skin.GetFloat(Material.EffectAmountProperty));

        // Later changes to the shared material reach A and B but no longer C.
        var stripes = TextureGenerator.Stripes(8, 8, 2, Color.White, Color.Blue);
        skin.MainTexture = stripes;
        Assert.Same(stripes, a.SharedMaterial!.MainTexture);
        Assert.Same(stripes, b.SharedMaterial!.MainTexture);
        Assert.Same(pattern, c.SharedMaterial!.MainTexture);
        Assert.Equal(1f, own.EffectAmount);
    }

    [Fact]
    public void CopiesOfATemplateShareItsMaterialUntilOneTakesItsOwn()
    {
        var shared = new Material(Color.White) { TextureOffset = new Vector2(0.5f, 0f) };
        shared.SetFloat("_Glow", 0.25f);
        var template = SceneObject.CreateTemplate("Figure");
        var templateRenderer = template.AddComponent<MeshRenderer>();
        templateRenderer.SharedMaterial = shared;

        var first = harness.Engine.Instantiate(template).GetComponent<MeshRenderer>()!;
        var second = harness.Engine.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Same(shared, first.SharedMaterial);
        Assert.Same(shared, second.SharedMaterial);

        var own = first.Material;
        own.Opacity = 0.5f;
        Assert.Same(shared, second.SharedMaterial);
        Assert.Equal(1f, shared.Opacity);
        Assert.True(own.IsTransparent);
        Assert.False(shared.IsTransparent);
        Assert.Equal(new Vector2(0.5f, 0f), own.TextureOffset);
        Assert.Equal(0.25f, own.GetFloat("_Glow"));

        // A copy made from a renderer that already owns its material gets a fresh one of its own.
        var third = harness.Engine.Instantiate(first.SceneObject).GetComponent<MeshRenderer>()!;
        Assert.Same(own, third.SharedMaterial);
        Assert.NotSame(own, third.Material);
        Assert.Same(own, first.Material);
    }
}
