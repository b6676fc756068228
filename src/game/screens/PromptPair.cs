using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Two inputs that do the same, side by side ("[A] or [←]": steering by its own key and by the focus
/// key); with the mouse only the first shows (the mouse picture).
/// </summary>
public sealed class PromptPair : Component
{
    public InputPrompt? first;
    public InputPrompt? second;
    public UiText? orText;

    protected override void LateUpdate()
    {
        if (first == null || second == null)
        {
            return;
        }

        bool both = first.ShownDevice != InputDevice.Mouse;
        if (second.SceneObject.ActiveSelf != both)
        {
            second.SceneObject.SetActive(both);
            orText?.SceneObject.SetActive(both);
            first.SceneObject.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(both ? -first.size * 1.05f : 0f, 0f);
        }
    }

    /// <summary>Builds the pair centred on a rect of the prompts' height.</summary>
    public static PromptPair Create(SceneObject parent, string name, InputAction firstAction, InputAction secondAction, float height,
        float fontSize)
    {
        var holder = Ui.CreateRect(parent, name);
        holder.SizeDelta = new Vector2(height * 3.4f, height);
        var pair = holder.SceneObject.AddComponent<PromptPair>();
        pair.first = InputPrompt.Create(holder.SceneObject, "First", firstAction, PromptDevice.Follow, height);
        pair.second = InputPrompt.Create(holder.SceneObject, "Second", secondAction, PromptDevice.Follow, height);
        var centre = new Vector2(0.5f, 0.5f);
        pair.first.SceneObject.GetComponent<UiRect>()!.Place(centre, new Vector2(-height * 1.05f, 0f), new Vector2(height, height), centre);
        pair.second.SceneObject.GetComponent<UiRect>()!.Place(centre, new Vector2(height * 1.05f, 0f), new Vector2(height, height), centre);
        pair.orText = ScreenText.Label(holder.SceneObject, "Or", "or", fontSize);
        pair.orText.Rect.Place(centre, new Vector2(0f, 2f), new Vector2(height, height), centre);
        return pair;
    }
}
