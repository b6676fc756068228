using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The settings page: a scrolling list of rows that the keyboard, the mouse and the gamepad all drive.
/// A change takes effect at once; the settings file is written when the page closes. Its reset-game
/// and add-coins rows exist only in debug builds.
/// </summary>
public sealed class SettingsView : ViewBehaviour
{
    public SceneObject? resetGameButton;
    public SceneObject? addCoinsButton;

    /// <summary>The scrolled list, sized to its rows when the page opens.</summary>
    public UiRect? listContent;

    /// <summary>Height of one row with its gap, in canvas units.</summary>
    public float rowPitch = 150f;

    private bool isFirstActivation = true;
    private bool changed;

    /// <summary>Something changed since the page opened: it is saved when the page closes.</summary>
    public void MarkChanged() => changed = true;

    /// <summary>"Reset to defaults": the controls of both devices as they came.</summary>
    public void ResetControls()
    {
        Input.Bindings.ResetToDefaults();
        MarkChanged();
        foreach (var row in SceneObject.GetComponentsInChildren<BindingRow>())
        {
            row.Show();
        }
    }

    protected override void OnEnable()
    {
        if (isFirstActivation)
        {
            isFirstActivation = false;
            bool isDebug = GameController.Instance?.isDebugMode ?? false;
            resetGameButton?.SetActive(isDebug);
            addCoinsButton?.SetActive(isDebug);
            LayOutRows();
        }

        changed = false;
    }

    protected override void OnDisable()
    {
        if (changed && GameController.Instance is { } game)
        {
            game.SaveSettings();
        }

        changed = false;
    }

    // The rows stand one under another in their order; rows switched off leave no gap.
    private void LayOutRows()
    {
        if (listContent == null)
        {
            return;
        }

        float y = -20f;
        foreach (var child in listContent.SceneObject.Children)
        {
            if (!child.ActiveSelf || child.GetComponent<UiRect>() is not { } rect)
            {
                continue;
            }

            rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, y);
            y -= rect.SizeDelta.Y + (rowPitch - 130f);
        }

        listContent.SizeDelta = new System.Numerics.Vector2(listContent.SizeDelta.X, -y + 20f);
    }
}
