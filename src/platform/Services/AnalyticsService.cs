using System.Globalization;
using System.Text.Json;

namespace Quorvel.Platform;

/// <summary>What the analytics service made of an event.</summary>
public enum AnalyticsResult
{
    Ok = 0,

    /// <summary>The service is switched off; nothing was recorded.</summary>
    Disabled = 1,

    /// <summary>The event could not be stored and was dropped.</summary>
    WriteFailed = 2,

    /// <summary>The event's name or values were not acceptable.</summary>
    InvalidData = 3,
}

/// <summary>A purchase of a store product, as the store reports it.</summary>
public sealed record StoreProduct(string StoreSpecificId, decimal LocalizedPrice, string IsoCurrencyCode, string? Receipt);

/// <summary>
/// Where the game's analytics events go: custom events (a name and a dictionary of text keys to
/// integer, double, bool or text values) and store transaction reports. A store build plugs a
/// network service in here; the desktop build keeps them in a local file.
/// </summary>
public interface IAnalyticsService
{
    bool IsEnabled { get; }

    AnalyticsResult CustomEvent(string name, IReadOnlyDictionary<string, object> parameters);

    AnalyticsResult Transaction(StoreProduct product, string? signature, bool usingStoreService);
}

/// <summary>
/// The desktop analytics service: every event is appended as one JSON line with a UTC time stamp
/// to "analytics.jsonl" in the data folder. Nothing is sent anywhere. The file is rotated when it
/// would pass <see cref="MaximumFileBytes"/> (one older file, "analytics.1.jsonl", is kept). A
/// failed write is logged once, the event is dropped and the game goes on.
/// </summary>
public sealed class AnalyticsService(DataStorage storage, EngineTime time) : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";
    public const string OldFileName = "analytics.1.jsonl";

    /// <summary>The size at which the file is rotated: 1 MB.</summary>
    public long MaximumFileBytes { get; set; } = 1024 * 1024;

    private bool writeFailureLogged;

    public bool IsEnabled { get; set; } = true;

    public AnalyticsResult CustomEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        if (!IsEnabled)
        {
            return AnalyticsResult.Disabled;
        }

        if (string.IsNullOrEmpty(name))
        {
            return AnalyticsResult.InvalidData;
        }

        return Append(writer =>
        {
            writer.WriteString("name", name);
            writer.WriteString("time", time.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            writer.WriteStartObject("parameters");
            foreach (var (key, value) in parameters)
            {
                writer.WritePropertyName(key);
                WriteValue(writer, value);
            }

            writer.WriteEndObject();
        });
    }

    public AnalyticsResult Transaction(StoreProduct product, string? signature, bool usingStoreService)
    {
        if (!IsEnabled)
        {
            return AnalyticsResult.Disabled;
        }

        return Append(writer =>
        {
            writer.WriteString("name", "Transaction");
            writer.WriteString("time", time.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            writer.WriteStartObject("transaction");
            writer.WriteString("productId", product.StoreSpecificId);
            writer.WriteNumber("price", product.LocalizedPrice);
            writer.WriteString("currency", product.IsoCurrencyCode);
            writer.WriteString("receipt", product.Receipt);
            writer.WriteString("signature", signature);
            writer.WriteBoolean("usingStoreService", usingStoreService);
            writer.WriteEndObject();
        });
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case int i:
                writer.WriteNumberValue(i);
                break;
            case long l:
                writer.WriteNumberValue(l);
                break;
            case double d when double.IsFinite(d):
                writer.WriteNumberValue(d);
                break;
            case float f when float.IsFinite(f):
                writer.WriteNumberValue(f);
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case null:
                writer.WriteNullValue();
                break;
            default:
                writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    private AnalyticsResult Append(Action<Utf8JsonWriter> writeBody)
    {
        try
        {
            var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                writeBody(writer);
                writer.WriteEndObject();
            }

            if (!storage.IsUsable)
            {
                return AnalyticsResult.WriteFailed; // said once at start: the game runs without keeping files
            }

            buffer.WriteByte((byte)'\n');
            storage.EnsureDirectory();
            string path = storage.GetPath(FileName);
            RotateIfFull(path, buffer.Length);
            using (var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                buffer.Position = 0;
                buffer.CopyTo(file);
            }

            return AnalyticsResult.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFailureLogged)
            {
                writeFailureLogged = true;
                Log.Warning("Analytics: the events file cannot be written (" + e.Message + "); events are dropped.");
            }

            return AnalyticsResult.WriteFailed;
        }
    }

    // The file never passes its cap: when the next line would take it over, the file becomes the
    // old file (replacing the previous old one) and a new file starts.
    private void RotateIfFull(string path, long nextLineBytes)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.Length > 0 && info.Length + nextLineBytes > MaximumFileBytes)
        {
            File.Move(path, storage.GetPath(OldFileName), overwrite: true);
        }
    }

    /// <summary>The text of a dictionary value as the log shows it.</summary>
    public static string FormatValue(object? value) => value switch
    {
        null => "",
        bool b => b ? "True" : "False",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };
}
