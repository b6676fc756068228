using System.Text;
using System.Text.Json;

namespace Quorvel.Platform;

/// <summary>
/// The analytics service: custom events (a name and a dictionary of text keys to values) appended
/// as JSON lines to "analytics.jsonl" in the data folder. A write failure is logged and dropped.
/// </summary>
public sealed class AnalyticsService(DataStorage storage, EngineTime time)
{
    public const string FileName = "analytics.jsonl";

    public bool IsEnabled { get; set; } = true;

    public bool CustomEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        if (!IsEnabled)
        {
            return false;
        }

        try
        {
            var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                writer.WriteString("name", name);
                writer.WriteString("time", time.UtcNow.ToString("O"));
                writer.WriteStartObject("parameters");
                foreach (var (key, value) in parameters)
                {
                    writer.WritePropertyName(key);
                    switch (value)
                    {
                        case int i:
                            writer.WriteNumberValue(i);
                            break;
                        case double d:
                            writer.WriteNumberValue(d);
                            break;
                        case bool b:
                            writer.WriteBooleanValue(b);
                            break;
                        default:
                            writer.WriteStringValue(value?.ToString() ?? "");
                            break;
                    }
                }

                writer.WriteEndObject();
                writer.WriteEndObject();
            }

            if (!storage.IsUsable)
            {
                return false; // said once at start: the game runs without keeping files
            }

            storage.EnsureDirectory();
            File.AppendAllText(storage.GetPath(FileName), Encoding.UTF8.GetString(buffer.ToArray()) + "\n");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Analytics: could not write event " + name + ": " + e.Message);
            return false;
        }
    }
}
