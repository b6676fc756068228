using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Puts the six accessory slots on a built figure, at the figure kit's attachment points: the top of
/// the head and the eyes (both about the head's centre), the back and the front of the chest, and
/// the two fists. Slots are hidden until an accessory is shown in them.
/// </summary>
public static class AccessorySlots
{
    /// <summary>Where a figure's accessories sit, in the units of its "Body".</summary>
    public readonly record struct Points(float HeadRadius, Vector3 Back, Vector3 Front, Vector3 Hand);

    /// <summary>The zombie figure: the kit's anchors (head about 0.21 round, chest 0.13 deep, fists 0.34 up the raised arms).</summary>
    public static readonly Points Zombie = new(0.21f, new Vector3(0f, 0.42f, 0.13f), new Vector3(0f, 0.42f, -0.13f), new Vector3(0f, -0.34f, -0.06f));

    /// <summary>The human figure: a slightly smaller head, fists 0.3 down the hanging arms.</summary>
    public static readonly Points Human = new(0.195f, new Vector3(0f, 0.5f, 0.12f), new Vector3(0f, 0.5f, -0.12f), new Vector3(0f, -0.3f, 0f));

    /// <summary>Adds <see cref="CharacterAccessory"/> to <paramref name="owner"/> with slots on the figure below <paramref name="body"/>.</summary>
    public static CharacterAccessory Attach(SceneObject owner, SceneObject body, Points points, bool isRandomAccessorySet)
    {
        var head = body.Find("Head") ?? body;
        var accessory = owner.AddComponent<CharacterAccessory>();
        accessory.IsRandomAccessorySet = isRandomAccessorySet;
        // Worn things are drawn a size up from the head they fit, so that they read at play size
        // over the hair and the large eyes.
        var scale = new Vector3(points.HeadRadius);
        accessory.HeadwearObject = Slot(head, "HeadwearSlot", Vector3.Zero, scale * 1.3f, Quaternion.Identity);
        accessory.EyewearObject = Slot(head, "EyewearSlot", Vector3.Zero, scale * 1.2f, Quaternion.Identity);
        accessory.BackObject = Slot(body, "BackSlot", points.Back, scale * 1.15f, Quaternion.Identity);
        accessory.FrontObject = Slot(body, "FrontSlot", points.Front, scale * 1.15f, Quaternion.Identity);
        accessory.LeftHandObject = HandSlot(body.Find("ShoulderLeft"), "LeftHandSlot", points, scale * 1.4f);
        accessory.RightHandObject = HandSlot(body.Find("ShoulderRight"), "RightHandSlot", points, scale * 1.4f);
        return accessory;
    }

    // A fist's slot keeps the body's upright frame at the arm's rest pose, so held things stand up.
    private static SceneObject? HandSlot(SceneObject? shoulder, string name, Points points, Vector3 scale) =>
        shoulder == null ? null
            : Slot(shoulder, name, points.Hand, scale, Quaternion.Inverse(shoulder.Transform.LocalRotation));

    private static SceneObject Slot(SceneObject parent, string name, Vector3 position, Vector3 scale, Quaternion rotation)
    {
        var slot = parent.CreateChild(name);
        slot.Transform.LocalPosition = position;
        slot.Transform.LocalScale = scale;
        slot.Transform.LocalRotation = rotation;
        var renderer = slot.AddComponent<MeshRenderer>();
        renderer.Outline = true;
        renderer.OutlineWidth = 0.025f;
        slot.SetActive(false);
        return slot;
    }
}
