namespace Quorvel;

/// <summary>What a sound toggle switches.</summary>
public enum AudioCategory
{
    Music = 0,
    Sound = 1,
    Vibration = 2,
    MusicAndSound = 3,
}
