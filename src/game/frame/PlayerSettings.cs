using System.Text;
using System.Text.Json;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>How the player steers: holding a side of the screen, or swiping.</summary>
public enum SteeringScheme
{
    Hold = 0,
    Swipe = 1,
}

/// <summary>
/// The player's desktop settings, kept apart from the player record in a small file of their own
/// ("Settings.json" in the data folder), so the record's format stays as it is. A missing or broken
/// file gives the defaults.
/// </summary>
public sealed class PlayerSettings
{
    public const string FileName = "Settings.json";

    public SteeringScheme Steering = SteeringScheme.Hold;

    /// <summary>Reads the file; anything missing or unreadable keeps its default (with a warning).</summary>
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
            if (document.RootElement.ValueKind == JsonValueKind.Object &&
                document.RootElement.TryGetProperty(nameof(Steering), out var steering) &&
                steering.ValueKind == JsonValueKind.String &&
                Enum.TryParse(steering.GetString(), ignoreCase: false, out SteeringScheme scheme) &&
                Enum.IsDefined(scheme))
            {
                settings.Steering = scheme;
            }
            else
            {
                log.Warning($"Settings: {FileName} names no steering, holding a side is used.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Warning($"Settings: {FileName} could not be read ({e.Message}), the defaults are used.");
        }

        return settings;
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
            byte[] bytes = Encoding.UTF8.GetBytes($"{{\"{nameof(Steering)}\":\"{Steering}\"}}\n");
            storage.WriteAtomically(FileName, stream => stream.Write(bytes));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings: {FileName} could not be written ({e.Message}).");
            return false;
        }
    }
}
