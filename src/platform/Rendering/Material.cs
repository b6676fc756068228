using System.Numerics;

namespace Quorvel.Platform;

/// <summary>
/// How a surface looks: colour (its alpha is the opacity), a main texture with offset and scale,
/// toon lighting on or off, and the greyscale amount "_EffectAmount" (0 full colour, 1 grey).
/// Materials are shared by reference: a change shows on every renderer that uses the material.
/// <see cref="MeshRenderer.Material"/> gives a renderer a copy of its own.
/// </summary>
public sealed class Material
{
    public const string EffectAmountProperty = "_EffectAmount";
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private Dictionary<string, float>? floats;

    public Material()
    {
    }

    public Material(Color color, Texture2D? mainTexture = null)
    {
        Color = color;
        MainTexture = mainTexture;
    }

    /// <summary>A copy of every value of <paramref name="source"/>; the texture itself stays shared.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        TextureOffset = source.TextureOffset;
        TextureScale = source.TextureScale;
        EffectAmount = source.EffectAmount;
        Lit = source.Lit;
        Transparent = source.Transparent;
        Emission = source.Emission;
        if (source.floats != null)
        {
            floats = new Dictionary<string, float>(source.floats, StringComparer.Ordinal);
        }
    }

    public string Name { get; set; } = "Material";

    /// <summary>Multiplies the texture; alpha below 1 makes the surface see-through.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The alpha of <see cref="Color"/>.</summary>
    public float Opacity
    {
        get => Color.A;
        set => Color = Color.WithAlpha(MathUtil.Clamp01(value));
    }

    /// <summary>None: plain colour.</summary>
    public Texture2D? MainTexture { get; set; }

    /// <summary>Added to texture coordinates (after the scale): scrolls the texture.</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Texture repeats across the surface.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>"_EffectAmount": 0 draws in colour, 1 in grey.</summary>
    public float EffectAmount { get; set; }

    /// <summary>Banded toon lighting from the scene's light; off draws the colour as it is.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Drawn with the see-through objects even when fully opaque (a fading object, glass).</summary>
    public bool Transparent { get; set; }

    /// <summary>Light of its own, added after lighting (0 none, 1 the full colour).</summary>
    public float Emission { get; set; }

    /// <summary>Drawn in the see-through pass, back to front.</summary>
    public bool IsTransparent => Transparent || Color.A < 0.999f;

    /// <summary>The renderer that made this material as its own copy; none for shared ones.</summary>
    internal Renderer? Owner { get; set; }

    public void SetFloat(string name, float value)
    {
        if (name == EffectAmountProperty)
        {
            EffectAmount = value;
            return;
        }

        floats ??= new Dictionary<string, float>(StringComparer.Ordinal);
        floats[name] = value;
    }

    /// <summary>A float property by name; 0 when it was never set.</summary>
    public float GetFloat(string name)
    {
        if (name == EffectAmountProperty)
        {
            return EffectAmount;
        }

        return floats != null && floats.TryGetValue(name, out float value) ? value : 0f;
    }

    public bool HasProperty(string name) =>
        name is EffectAmountProperty or ColorProperty or MainTextureProperty || (floats?.ContainsKey(name) ?? false);

    public void SetColor(string name, Color color)
    {
        if (name != ColorProperty)
        {
            throw new ArgumentException($"Material '{Name}' has no colour property '{name}'.", nameof(name));
        }

        Color = color;
    }

    public Color GetColor(string name) => name == ColorProperty
        ? Color
        : throw new ArgumentException($"Material '{Name}' has no colour property '{name}'.", nameof(name));

    public void SetTexture(string name, Texture2D? texture)
    {
        if (name != MainTextureProperty)
        {
            throw new ArgumentException($"Material '{Name}' has no texture property '{name}'.", nameof(name));
        }

        MainTexture = texture;
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        if (name != MainTextureProperty)
        {
            throw new ArgumentException($"Material '{Name}' has no texture property '{name}'.", nameof(name));
        }

        TextureOffset = offset;
    }

    public override string ToString() => $"Material({Name})";
}
