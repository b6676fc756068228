using System.Buffers;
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
/// Where the game's analytics events go: custom events (a name and typed fields: text keys to
/// integer, double, bool or text values) and store transaction reports. A store build plugs a
/// network service in here; the desktop build keeps them in a local file. A service reads the
/// fields during the call only: the sender refills them for its next event.
/// </summary>
public interface IAnalyticsService
{
    bool IsEnabled { get; }

    AnalyticsResult CustomEvent(string name, AnalyticsFields fields);

    AnalyticsResult Transaction(StoreProduct product, string? signature, bool usingStoreService);
}

/// <summary>
/// The desktop analytics service: every event is appended as one JSON line with a UTC time stamp
/// to "analytics.jsonl" in the data folder. Nothing is sent anywhere. The file is rotated when it
/// would pass <see cref="MaximumFileBytes"/> (one older file, "analytics.1.jsonl", is kept). A
/// failed write is logged once, the event is dropped and the game goes on. The line is written
/// into a reused buffer and appended to the file, kept open between events and written through at
/// once, so an event in play allocates nothing.
/// </summary>
public sealed class AnalyticsService(DataStorage storage, EngineTime time) : IAnalyticsService, IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const string OldFileName = "analytics.1.jsonl";

    /// <summary>The size at which the file is rotated: 1 MB.</summary>
    public long MaximumFileBytes { get; set; } = 1024 * 1024;

    private bool writeFailureLogged;
    private readonly ArrayBufferWriter<byte> line = new(512);
    private readonly char[] text = new char[128];
    private Utf8JsonWriter? writer;
    private FileStream? file;
    private string? path;

    public bool IsEnabled { get; set; } = true;

    public AnalyticsResult CustomEvent(string name, AnalyticsFields fields)
    {
        if (!IsEnabled)
        {
            return AnalyticsResult.Disabled;
        }

        if (string.IsNullOrEmpty(name))
        {
            return AnalyticsResult.InvalidData;
        }

        var w = StartLine(name);
        w.WriteStartObject("parameters");
        for (int i = 0; i < fields.Count; i++)
        {
            w.WritePropertyName(fields.KeyAt(i));
            WriteValue(w, fields, i);
        }

        w.WriteEndObject();
        return Append(w);
    }

    public AnalyticsResult Transaction(StoreProduct product, string? signature, bool usingStoreService)
    {
        if (!IsEnabled)
        {
            return AnalyticsResult.Disabled;
        }

        var w = StartLine("Transaction");
        w.WriteStartObject("transaction");
        w.WriteString("productId", product.StoreSpecificId);
        w.WriteNumber("price", product.LocalizedPrice);
        w.WriteString("currency", product.IsoCurrencyCode);
        w.WriteString("receipt", product.Receipt);
        w.WriteString("signature", signature);
        w.WriteBoolean("usingStoreService", usingStoreService);
        w.WriteEndObject();
        return Append(w);
    }

    /// <summary>Closes the events file (it is opened again by the next event).</summary>
    public void Dispose() => CloseFile();

    // The line's start: the event's name and its round-trip UTC time stamp.
    private Utf8JsonWriter StartLine(string name)
    {
        line.Clear();
        if (writer == null)
        {
            writer = new Utf8JsonWriter(line);
        }
        else
        {
            writer.Reset(line);
        }

        writer.WriteStartObject();
        writer.WriteString("name", name);
        time.UtcNow.TryFormat(text, out int written, "O", CultureInfo.InvariantCulture);
        writer.WriteString("time", text.AsSpan(0, written));
        return writer;
    }

    private void WriteValue(Utf8JsonWriter w, AnalyticsFields fields, int i)
    {
        switch (fields.KindAt(i))
        {
            case AnalyticsValueKind.Int:
                w.WriteNumberValue(fields.IntAt(i));
                break;
            case AnalyticsValueKind.Double:
                double d = fields.DoubleAt(i);
                if (double.IsFinite(d))
                {
                    w.WriteNumberValue(d);
                }
                else
                {
                    d.TryFormat(text, out int n, default, CultureInfo.InvariantCulture);
                    w.WriteStringValue(text.AsSpan(0, n));
                }

                break;
            case AnalyticsValueKind.Bool:
                w.WriteBooleanValue(fields.BoolAt(i));
                break;
            default:
                var (prefix, value) = fields.TextAt(i);
                if (value == null)
                {
                    w.WriteNullValue();
                }
                else if (prefix == null)
                {
                    w.WriteStringValue(value);
                }
                else if (prefix.Length + value.Length <= text.Length)
                {
                    prefix.AsSpan().CopyTo(text);
                    value.AsSpan().CopyTo(text.AsSpan(prefix.Length));
                    w.WriteStringValue(text.AsSpan(0, prefix.Length + value.Length));
                }
                else
                {
                    w.WriteStringValue(prefix + value);
                }

                break;
        }
    }

    private AnalyticsResult Append(Utf8JsonWriter w)
    {
        w.WriteEndObject();
        w.Flush();
        if (!storage.IsUsable)
        {
            return AnalyticsResult.WriteFailed; // said once at start: the game runs without keeping files
        }

        try
        {
            line.Write("\n"u8);
            RotateIfFull(line.WrittenCount);
            file ??= OpenFile();
            file.Write(line.WrittenSpan);
            return AnalyticsResult.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CloseFile();
            if (!writeFailureLogged)
            {
                writeFailureLogged = true;
                Log.Warning("Analytics: the events file cannot be written (" + e.Message + "); events are dropped.");
            }

            return AnalyticsResult.WriteFailed;
        }
    }

    // Unbuffered: every line reaches the file when it is written, as a separate append would.
    private FileStream OpenFile()
    {
        storage.EnsureDirectory();
        path ??= storage.GetPath(FileName);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
    }

    private void CloseFile()
    {
        file?.Dispose();
        file = null;
    }

    // The file never passes its cap: when the next line would take it over, the file becomes the
    // old file (replacing the previous old one) and a new file starts.
    private void RotateIfFull(long nextLineBytes)
    {
        long length;
        if (file != null)
        {
            length = file.Length;
        }
        else
        {
            path ??= storage.GetPath(FileName);
            var info = new FileInfo(path);
            length = info.Exists ? info.Length : 0;
        }

        if (length > 0 && length + nextLineBytes > MaximumFileBytes)
        {
            CloseFile();
            File.Move(path ??= storage.GetPath(FileName), storage.GetPath(OldFileName), overwrite: true);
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
