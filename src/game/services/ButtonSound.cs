using Quorvel.Platform;

namespace Quorvel;

/// <summary>The interface sound a button makes when pressed (wired to its click in the scene).</summary>
public sealed class ButtonSound : Component
{
    public AudioController.GuiAudioType sound = AudioController.GuiAudioType.Button;

    public void Play() => AudioController.Instance?.Play(sound);
}
