using Quorvel.Platform;

namespace Quorvel;

/// <summary>The slot of a figure an accessory is worn in.</summary>
public enum AccessoryCategory
{
    None = -1,
    Headwear = 0,
    Eyewear = 1,
    Back = 2,
    Front = 3,
    LeftHand = 4,
    RightHand = 5,
}

/// <summary>
/// One accessory of the catalogue: what it is, the slot it goes in, and the template whose mesh and
/// material a figure's slot shows. An empty accessory (made without arguments) has neither and is
/// never shown.
/// </summary>
public sealed class Accessory
{
    public AccessoryType Type = AccessoryType.None;
    public AccessoryCategory Category = AccessoryCategory.None;
    public string Name = "";
    public string Description = "";
    public SceneObject? AccessoryTemplate;

    /// <summary>The mesh a slot shows.</summary>
    public Mesh? Mesh;

    /// <summary>The template's renderer: the source of the material a slot shows.</summary>
    public MeshRenderer? Renderer;

    public Accessory()
    {
    }

    public Accessory(AccessoryType type, AccessoryCategory category, string name, string description, SceneObject? accessoryTemplate,
        Mesh? mesh, MeshRenderer? renderer)
    {
        Type = type;
        Category = category;
        Name = name;
        Description = description;
        AccessoryTemplate = accessoryTemplate;
        Mesh = mesh;
        Renderer = renderer;
    }

    public Accessory(Accessory other)
        : this(other.Type, other.Category, other.Name, other.Description, other.AccessoryTemplate, other.Mesh, other.Renderer)
    {
    }

    /// <summary>Whether a slot can show it: it has a mesh, a renderer and a slot.</summary>
    public bool IsShowable => Mesh != null && Renderer != null && Category != AccessoryCategory.None;
}

/// <summary>What a figure wears: one accessory per slot (empty ones where it wears nothing).</summary>
public sealed class AccessorySet
{
    public Accessory HeadwearAccessory;
    public Accessory EyewearAccessory;
    public Accessory BackAccessory;
    public Accessory FrontAccessory;
    public Accessory LeftHandAccessory;
    public Accessory RightHandAccessory;

    public AccessorySet()
    {
        HeadwearAccessory = new Accessory();
        EyewearAccessory = new Accessory();
        BackAccessory = new Accessory();
        FrontAccessory = new Accessory();
        LeftHandAccessory = new Accessory();
        RightHandAccessory = new Accessory();
    }

    /// <summary>A set holding the same six accessories as <paramref name="other"/>.</summary>
    public AccessorySet(AccessorySet other)
    {
        HeadwearAccessory = other.HeadwearAccessory;
        EyewearAccessory = other.EyewearAccessory;
        BackAccessory = other.BackAccessory;
        FrontAccessory = other.FrontAccessory;
        LeftHandAccessory = other.LeftHandAccessory;
        RightHandAccessory = other.RightHandAccessory;
    }
}
