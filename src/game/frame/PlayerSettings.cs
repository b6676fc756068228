using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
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
        try
        {
            if (!storage.IsUsable || !storage.Exists(FileName))
            {
                return new PlayerSettings();
            }

            return FromText(Encoding.UTF8.GetString(storage.ReadAllBytes(FileName)), log.Warning);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{FileName} cannot be used ({e.Message}); the default settings are used.");
            return new PlayerSettings();
        }
    }

    /// <summary>
    /// The settings of a file's text, through the content reader: the typed model first (a text that is
    /// not JSON or not an object gives the defaults and one line), then each value on its own — a bad
    /// one keeps its default with one line naming it: "Settings.json: "FrameCap" must be one of 30, 60,
    /// 120, 0, not 45; 60 is used.".
    /// </summary>
    public static PlayerSettings FromText(string text, Action<string> warn)
    {
        var settings = new PlayerSettings();
        if (!ContentFile.TryParse(text, SettingsJson.Default.SettingsFileModel, out var model, out string? problem) || model == null)
        {
            warn($"{FileName} cannot be used ({problem ?? "it holds null"}); the default settings are used.");
            return settings;
        }

        settings.Read(model, warn);
        return settings;
    }

    private void Read(SettingsFileModel model, Action<string> warn)
    {
        Steering = Name(model.Steering, nameof(Steering), Steering, warn);
        MasterVolume = Choice(model.MasterVolume, nameof(MasterVolume), MasterVolume, VolumeLevels, warn);
        MusicVolume = Choice(model.MusicVolume, nameof(MusicVolume), MusicVolume, VolumeLevels, warn);
        EffectsVolume = Choice(model.EffectsVolume, nameof(EffectsVolume), EffectsVolume, VolumeLevels, warn);
        FullScreen = Switch(model.FullScreen, nameof(FullScreen), FullScreen, warn);
        FrameCap = Choice(model.FrameCap, nameof(FrameCap), FrameCap, FrameCaps, warn);
        VSync = Switch(model.VSync, nameof(VSync), VSync, warn);
        ScreenShake = Choice(model.ScreenShake, nameof(ScreenShake), ScreenShake, ShakeLevels, warn);
        Flashes = Name(model.Flashes, nameof(Flashes), Flashes, warn);
        TextSize = Choice(model.TextSize, nameof(TextSize), TextSize, TextSizes, warn);
        ReadBindings(model.Keys, nameof(Keys), Keys, InputBindings.IsBindable, warn);
        ReadBindings(model.Pad, nameof(Pad), Pad, InputBindings.IsBindable, warn);
        if (InputBindings.HasConflict(Keys, Pad))
        {
            warn($"{FileName}: \"{nameof(Keys)}\" or \"{nameof(Pad)}\" give one input to two actions; the default controls are used.");
            Keys = DefaultKeys();
            Pad = DefaultPad();
        }
    }

    public static readonly int[] VolumeLevels = Enumerable.Range(0, 100 / VolumeStep + 1).Select(i => i * VolumeStep).ToArray();

    private static void Warn(ContentEntry entry, object fallback, Action<string> warn) =>
        warn($"{FileName}: \"{entry.Field}\" {entry.Problem}; {fallback} is used.");

    // An enum is written by its name; a number ("1") is refused, not taken as a value.
    private static T Name<T>(ContentValue value, string name, T fallback, Action<string> warn) where T : struct, Enum
    {
        var entry = new ContentEntry(FileName, "settings", null);
        var result = entry.Enum<T>(value, name, fallback);
        if (!entry.IsValid)
        {
            Warn(entry, fallback, warn);
            return fallback;
        }

        return result;
    }

    private static int Choice(ContentValue value, string name, int fallback, int[] allowed, Action<string> warn)
    {
        var entry = new ContentEntry(FileName, "settings", null);
        int result = entry.Int(value, name, allowed.Min(), allowed.Max(), fallback);
        if (entry.IsValid && Array.IndexOf(allowed, result) >= 0)
        {
            return result;
        }

        entry.Fail(name, "must be one of " + string.Join(", ", allowed) + ", not " + value.Describe());
        Warn(entry, fallback, warn);
        return fallback;
    }

    private static bool Switch(ContentValue value, string name, bool fallback, Action<string> warn)
    {
        var entry = new ContentEntry(FileName, "settings", null);
        bool result = entry.Flag(value, name, fallback);
        if (!entry.IsValid)
        {
            Warn(entry, fallback ? "true" : "false", warn);
            return fallback;
        }

        return result;
    }

    private static void ReadBindings<T>(JsonElement element, string name, T[] values, Func<T, bool> bindable, Action<string> warn)
        where T : struct, Enum
    {
        if (element.ValueKind == JsonValueKind.Undefined)
        {
            return;
        }

        if (element.ValueKind != JsonValueKind.Object)
        {
            warn($"{FileName}: \"{name}\" is {ContentValue.KindName(element.ValueKind)}, not an object of bindings; the defaults are used.");
            return;
        }

        foreach (var property in element.EnumerateObject())
        {
            if (!ContentEntry.TryEnum(ContentValue.Of(property.Name), out InputAction action) || action == InputAction.Count)
            {
                warn($"{FileName}: \"{name}\" names no action \"{property.Name}\"; it is left out.");
                continue;
            }

            var binding = property.Value;
            var value = binding.ValueKind == JsonValueKind.String ? ContentValue.Of(binding.GetString()!) : new ContentValue(binding.ValueKind, null, null);
            var entry = new ContentEntry(FileName, "settings", null);
            var parsed = entry.Enum<T>(value, name + "." + property.Name, values[(int)action], bindable);
            if (entry.IsValid)
            {
                values[(int)action] = parsed;
            }
            else
            {
                Warn(entry, values[(int)action], warn);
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

/// <summary>Settings.json as the content reader sees it: every value as it stands in the file, checked afterwards.</summary>
public sealed class SettingsFileModel
{
    public ContentValue Steering { get; set; }
    public ContentValue MasterVolume { get; set; }
    public ContentValue MusicVolume { get; set; }
    public ContentValue EffectsVolume { get; set; }
    public ContentValue FullScreen { get; set; }
    public ContentValue FrameCap { get; set; }
    public ContentValue VSync { get; set; }
    public ContentValue ScreenShake { get; set; }
    public ContentValue Flashes { get; set; }
    public ContentValue TextSize { get; set; }

    /// <summary>Kept raw: each binding is checked on its own.</summary>
    public JsonElement Keys { get; set; }

    public JsonElement Pad { get; set; }
}

/// <summary>The source-generated reader of the settings file (its names as written: "Steering", not "steering").</summary>
[JsonSourceGenerationOptions(AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip, MaxDepth = 16)]
[JsonSerializable(typeof(SettingsFileModel))]
public sealed partial class SettingsJson : JsonSerializerContext;
