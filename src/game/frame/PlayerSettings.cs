using System.Text.Json;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>How the player steers: holding a side of the screen, or swiping.</summary>
public enum SteeringScheme
{
    Hold = 0,
    Swipe = 1,
}

/// <summary>Full-screen flashes at full strength, or dimmed and spaced out.</summary>
public enum FlashMode
{
    Full = 0,
    Reduced = 1,
}

/// <summary>
/// The player's desktop settings, kept apart from the player record in a file of their own
/// ("Settings.json" in the data folder), so the record's format stays as it is. Every value is
/// checked on reading: a bad one is logged ("Settings: …") and keeps its default, the others are
/// kept. The first form of the file held only <c>{"Steering": …}</c>; it reads as that plus defaults.
/// The sound and music switches stay in the record, as mutes over these volumes.
/// </summary>
public sealed class PlayerSettings
{
    public const string FileName = "Settings.json";

    public static readonly int[] FrameCaps = [30, 60, 120, 0];
    public static readonly int[] ShakeLevels = [0, 50, 100];
    public static readonly int[] TextSizes = [100, 125, 150];
    public const int VolumeStep = 10;

    public SteeringScheme Steering = SteeringScheme.Hold;

    /// <summary>Volumes in percent, in steps of <see cref="VolumeStep"/>.</summary>
    public int MasterVolume = 100;

    public int MusicVolume = 100;

    public int EffectsVolume = 100;

    public bool FullScreen;

    /// <summary>Frames per second the window keeps to; 0 is no cap.</summary>
    public int FrameCap = 60;

    public bool VSync = true;

    /// <summary>How much of every camera shake and screen jolt shows, in percent.</summary>
    public int ScreenShake = 100;

    public FlashMode Flashes = FlashMode.Full;

    /// <summary>The UI's text size in percent.</summary>
    public int TextSize = 100;

    /// <summary>The key bound to each <see cref="InputAction"/>, by the action's number.</summary>
    public Key[] Keys = DefaultKeys();

    /// <summary>The pad input bound to each <see cref="InputAction"/>.</summary>
    public PadButton[] Pad = DefaultPad();

    public static Key[] DefaultKeys() => Enumerable.Range(0, (int)InputAction.Count).Select(a => InputBindings.DefaultKey((InputAction)a)).ToArray();

    public static PadButton[] DefaultPad() => Enumerable.Range(0, (int)InputAction.Count).Select(a => InputBindings.DefaultPad((InputAction)a)).ToArray();

    public float ShakeScale => ScreenShake / 100f;

    public float TextScale => TextSize / 100f;

    public bool ReducedFlashes => Flashes == FlashMode.Reduced;

    /// <summary>Reads the file; anything missing keeps its default, anything bad keeps it with a warning.</summary>
    public static PlayerSettings Load(DataStorage storage, Logger log)
    {
        var settings = new PlayerSettings();
        try
        {
            if (!storage.IsUsable || !storage.Exists(FileName))
            {
                return settings;
            }

            using var document = JsonDocument.Parse(storage.ReadAllBytes(FileName));
            settings.Read(document.RootElement, message => log.Warning("Settings: " + message));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Warning($"Settings: {FileName} could not be read ({e.Message}), the defaults are used.");
        }

        return settings;
    }

    /// <summary>Takes every good value of a parsed file; each bad one is reported once and left at its default.</summary>
    public void Read(JsonElement root, Action<string> warn)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            warn($"{FileName} holds no settings, the defaults are used.");
            return;
        }

        if (!root.TryGetProperty(nameof(Steering), out _))
        {
            warn($"{FileName} names no steering, holding a side is used.");
        }

        ReadName(root, nameof(Steering), ref Steering, warn);
        ReadChoice(root, nameof(MasterVolume), ref MasterVolume, VolumeLevels, warn);
        ReadChoice(root, nameof(MusicVolume), ref MusicVolume, VolumeLevels, warn);
        ReadChoice(root, nameof(EffectsVolume), ref EffectsVolume, VolumeLevels, warn);
        ReadSwitch(root, nameof(FullScreen), ref FullScreen, warn);
        ReadChoice(root, nameof(FrameCap), ref FrameCap, FrameCaps, warn);
        ReadSwitch(root, nameof(VSync), ref VSync, warn);
        ReadChoice(root, nameof(ScreenShake), ref ScreenShake, ShakeLevels, warn);
        ReadName(root, nameof(Flashes), ref Flashes, warn);
        ReadChoice(root, nameof(TextSize), ref TextSize, TextSizes, warn);
        ReadBindings(root, nameof(Keys), Keys, DefaultKeys(), InputBindings.IsBindable, warn);
        ReadBindings(root, nameof(Pad), Pad, DefaultPad(), InputBindings.IsBindable, warn);
        if (InputBindings.HasConflict(Keys, Pad))
        {
            warn($"{nameof(Keys)} or {nameof(Pad)} give one input to two actions, the default controls are used.");
            Keys = DefaultKeys();
            Pad = DefaultPad();
        }
    }

    public static readonly int[] VolumeLevels = Enumerable.Range(0, 100 / VolumeStep + 1).Select(i => i * VolumeStep).ToArray();

    // An enum is written by its name; a number ("1") or a name of another case is refused, not taken as a value.
    private static void ReadName<T>(JsonElement root, string name, ref T value, Action<string> warn) where T : struct, Enum
    {
        if (!root.TryGetProperty(name, out var element))
        {
            return;
        }

        if (element.ValueKind == JsonValueKind.String && IsName<T>(element.GetString()) && Enum.TryParse(element.GetString(), out T parsed))
        {
            value = parsed;
            return;
        }

        warn($"{name} is {element.GetRawText()}, not one of {string.Join(", ", Enum.GetNames<T>())}; {value} is used.");
    }

    private static bool IsName<T>(string? text) where T : struct, Enum => text != null && Array.IndexOf(Enum.GetNames<T>(), text) >= 0;

    private static void ReadChoice(JsonElement root, string name, ref int value, int[] allowed, Action<string> warn)
    {
        if (!root.TryGetProperty(name, out var element))
        {
            return;
        }

        if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out int number) && Array.IndexOf(allowed, number) >= 0)
        {
            value = number;
            return;
        }

        warn($"{name} is {element.GetRawText()}, not one of {string.Join(", ", allowed)}; {value} is used.");
    }

    private static void ReadSwitch(JsonElement root, string name, ref bool value, Action<string> warn)
    {
        if (!root.TryGetProperty(name, out var element))
        {
            return;
        }

        if (element.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            value = element.GetBoolean();
            return;
        }

        warn($"{name} is {element.GetRawText()}, not true or false; {(value ? "true" : "false")} is used.");
    }

    private static void ReadBindings<T>(JsonElement root, string name, T[] values, T[] defaults, Func<T, bool> bindable, Action<string> warn)
        where T : struct, Enum
    {
        if (!root.TryGetProperty(name, out var element))
        {
            return;
        }

        if (element.ValueKind != JsonValueKind.Object)
        {
            warn($"{name} is {element.GetRawText()}, not a list of bindings; the defaults are used.");
            return;
        }

        foreach (var property in element.EnumerateObject())
        {
            if (!IsName<InputAction>(property.Name) || !Enum.TryParse(property.Name, out InputAction action) || action == InputAction.Count)
            {
                warn($"{name} names an unknown action \"{property.Name}\"; it is left out.");
                continue;
            }

            var binding = property.Value;
            if (binding.ValueKind == JsonValueKind.String && IsName<T>(binding.GetString()) &&
                Enum.TryParse(binding.GetString(), out T parsed) && bindable(parsed))
            {
                values[(int)action] = parsed;
            }
            else
            {
                warn($"{name}.{property.Name} is {binding.GetRawText()}, not an input that can be bound; {defaults[(int)action]} is used.");
            }
        }
    }

    /// <summary>Writes the file atomically; a folder that cannot be written keeps the settings for this run only.</summary>
    public bool Save(DataStorage storage, Logger log)
    {
        if (!storage.IsUsable)
        {
            return false;
        }

        try
        {
            byte[] bytes = ToJson();
            storage.WriteAtomically(FileName, stream => stream.Write(bytes));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings: {FileName} could not be written ({e.Message}).");
            return false;
        }
    }

    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString(nameof(Steering), Steering.ToString());
            json.WriteNumber(nameof(MasterVolume), MasterVolume);
            json.WriteNumber(nameof(MusicVolume), MusicVolume);
            json.WriteNumber(nameof(EffectsVolume), EffectsVolume);
            json.WriteBoolean(nameof(FullScreen), FullScreen);
            json.WriteNumber(nameof(FrameCap), FrameCap);
            json.WriteBoolean(nameof(VSync), VSync);
            json.WriteNumber(nameof(ScreenShake), ScreenShake);
            json.WriteString(nameof(Flashes), Flashes.ToString());
            json.WriteNumber(nameof(TextSize), TextSize);
            WriteBindings(json, nameof(Keys), Keys);
            WriteBindings(json, nameof(Pad), Pad);
            json.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteBindings<T>(Utf8JsonWriter json, string name, T[] values) where T : struct, Enum
    {
        json.WriteStartObject(name);
        for (int a = 0; a < (int)InputAction.Count; a++)
        {
            json.WriteString(((InputAction)a).ToString(), values[a].ToString());
        }

        json.WriteEndObject();
    }

    /// <summary>Takes the input's bindings as they are now (after a rebind in the screen).</summary>
    public void TakeBindings(InputBindings bindings)
    {
        for (int a = 0; a < (int)InputAction.Count; a++)
        {
            Keys[a] = bindings.KeyOf((InputAction)a);
            Pad[a] = bindings.PadOf((InputAction)a);
        }
    }
}
