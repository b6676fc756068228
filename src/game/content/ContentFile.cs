using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The one way content and desktop data files are read: the text is parsed into a typed model by a
/// source-generated context (<see cref="ContentJson"/>), whose scalar fields are <see cref="ContentValue"/>s
/// that take any JSON value without throwing; each entry is then checked by a <see cref="ContentEntry"/>,
/// and a bad entry is skipped with one line naming the file, the entry and the field. A file that cannot
/// be used at all (missing, not JSON, not of the model's shape) gives null and one line.
/// </summary>
public static class ContentFile
{
    /// <summary>Files larger than this are not read: no hand-made content comes near it.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>
    /// The model of a file, or null with one line ("{file} cannot be used (why); {consequence}.") when
    /// it cannot be read or parsed. <paramref name="file"/> is the name the line shows.
    /// </summary>
    public static T? Read<T>(string path, string file, JsonTypeInfo<T> type, Logger log, string consequence) where T : class
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                log.Warning(file + " cannot be used (there is no such file); " + consequence + ".");
                return null;
            }

            if (info.Length > MaxFileBytes)
            {
                log.Warning(file + " cannot be used (it is larger than " + MaxFileBytes / (1024 * 1024) + " MB); " + consequence + ".");
                return null;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning(file + " cannot be used (" + e.Message + "); " + consequence + ".");
            return null;
        }

        return Parse(text, file, type, log, consequence);
    }

    /// <summary><see cref="Read{T}"/> for text already in memory.</summary>
    public static T? Parse<T>(string text, string file, JsonTypeInfo<T> type, Logger log, string consequence) where T : class
    {
        if (TryDeserialize(text, type, out var model, out string? problem) && model != null)
        {
            return model;
        }

        log.Warning(file + " cannot be used (" + (problem ?? "it holds null") + "); " + consequence + ".");
        return null;
    }

    /// <summary>
    /// One entry of a list into its model. An entry of the wrong shape (not an object, an object where
    /// a list belongs) is reported on <paramref name="entry"/>, naming the field, and gives null.
    /// </summary>
    public static T? Entry<T>(JsonElement element, JsonTypeInfo<T> type, ContentEntry entry) where T : class
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            entry.Fail("", "is " + ContentValue.KindName(element.ValueKind) + ", not an object");
            return null;
        }

        try
        {
            return element.Deserialize(type) ?? throw new JsonException("null");
        }
        catch (JsonException e)
        {
            entry.Fail(FieldOf(e.Path), "has the wrong kind of value");
            return null;
        }
    }

    /// <summary>The model of a text without a line: false and what is wrong when it is not of the model's shape.</summary>
    public static bool TryParse<T>(string text, JsonTypeInfo<T> type, out T? model, out string? problem) =>
        TryDeserialize(text, type, out model, out problem);

    private static bool TryDeserialize<T>(string text, JsonTypeInfo<T> type, out T? model, out string? problem)
    {
        try
        {
            model = JsonSerializer.Deserialize(text, type);
            problem = null;
            return true;
        }
        catch (JsonException e)
        {
            model = default;
            string line = e.LineNumber is { } n ? ", line " + (n + 1) : "";
            // The serializer's own complaint (a list where an object belongs) names the place; the
            // reader's (truncation, a stray character, nesting too deep) is a text that is not JSON.
            problem = e.Message.StartsWith("The JSON value could not be converted", StringComparison.Ordinal)
                ? "the value at " + e.Path + " has the wrong kind" + line
                : e.Message.Contains("maximum configured depth", StringComparison.Ordinal)
                    ? "it nests deeper than " + type.Options.MaxDepth + " levels"
                    : "it is not valid JSON" + line;
            return false;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            model = default;
            problem = e.Message;
            return false;
        }
    }

    // "$.look.skin" names the field "look.skin".
    private static string FieldOf(string? path) => path is { Length: > 2 } p && p.StartsWith("$.", StringComparison.Ordinal) ? p[2..] : "";
}

/// <summary>
/// One entry of a content file under check. Each read names its field; the first problem found is the
/// one reported, by <see cref="Skip"/>, as "{file}: {entry} is skipped: "{field}" {problem}.".
/// Fields with a safe fallback are mended with a line of their own (<see cref="Mend"/>).
/// </summary>
public sealed class ContentEntry(string file, string label, Logger? log)
{
    public const int MaxTextLength = 256;

    public string File { get; } = file;

    /// <summary>How the lines name the entry: "entry 3", or "entry 3 (\"Bite 5 humans\")" once named.</summary>
    public string Label { get; set; } = label;

    public string? Field { get; private set; }

    public string? Problem { get; private set; }

    public bool IsValid => Problem == null;

    /// <summary>Notes a problem; only the first of an entry counts.</summary>
    public void Fail(string field, string problem)
    {
        if (Problem == null)
        {
            Field = field;
            Problem = problem;
        }
    }

    /// <summary>True (with the entry's one line) when a problem was found: the caller drops the entry.</summary>
    public bool Skip()
    {
        if (Problem == null)
        {
            return false;
        }

        log?.Warning(File + ": " + Label + " is skipped: " + (Field is { Length: > 0 } ? "\"" + Field + "\" " : "") + Problem + ".");
        return true;
    }

    /// <summary>A line for a field that was replaced by a safe value; the entry is kept.</summary>
    public void Mend(string field, string problem, string consequence) =>
        log?.Warning(File + ": " + Label + ": \"" + field + "\" " + problem + "; " + consequence + ".");

    /// <summary>A whole number in [min, max]; a missing one is <paramref name="fallback"/> or a problem.</summary>
    public int Int(ContentValue value, string field, int min, int max, int? fallback = null)
    {
        if (value.IsMissing && fallback is { } f)
        {
            return f;
        }

        if (value.TryInt(out int result) && result >= min && result <= max)
        {
            return result;
        }

        Fail(field, "must be a whole number from " + min + " to " + max + ", not " + value.Describe());
        return fallback ?? min;
    }

    /// <summary>A finite number in [min, max].</summary>
    public float Number(ContentValue value, string field, float min, float max, float? fallback = null)
    {
        if (value.IsMissing && fallback is { } f)
        {
            return f;
        }

        if (value.Number is { } n && double.IsFinite(n) && n >= min && n <= max)
        {
            return (float)n;
        }

        Fail(field, "must be a number from " + min.ToString(CultureInfo.InvariantCulture) + " to " +
            max.ToString(CultureInfo.InvariantCulture) + ", not " + value.Describe());
        return fallback ?? min;
    }

    /// <summary>A text of 1..<see cref="MaxTextLength"/> characters (empty allowed with <paramref name="allowEmpty"/>).</summary>
    public string Text(ContentValue value, string field, string? fallback = null, bool allowEmpty = false)
    {
        if (value.IsMissing && fallback != null)
        {
            return fallback;
        }

        if (value.Text is { } text && value.Kind == JsonValueKind.String && text.Length <= MaxTextLength &&
            (allowEmpty || !string.IsNullOrWhiteSpace(text)))
        {
            return text;
        }

        Fail(field, value.Kind == JsonValueKind.String && value.Text!.Length > MaxTextLength
            ? "is longer than " + MaxTextLength + " characters"
            : "must be a text" + (allowEmpty ? "" : " that is not empty") + ", not " + value.Describe());
        return fallback ?? "";
    }

    /// <summary>true or false.</summary>
    public bool Flag(ContentValue value, string field, bool fallback)
    {
        if (value.IsMissing)
        {
            return fallback;
        }

        if (value.Kind is JsonValueKind.True or JsonValueKind.False)
        {
            return value.Kind == JsonValueKind.True;
        }

        Fail(field, "must be true or false, not " + value.Describe());
        return fallback;
    }

    /// <summary>A member of <typeparamref name="T"/> by its name (never by number) that <paramref name="allowed"/> accepts.</summary>
    public T Enum<T>(ContentValue value, string field, T? fallback = null, Func<T, bool>? allowed = null) where T : struct, Enum
    {
        if (value.IsMissing && fallback is { } f)
        {
            return f;
        }

        if (TryEnum(value, out T result) && (allowed == null || allowed(result)))
        {
            return result;
        }

        Fail(field, "names no known " + typeof(T).Name + " (" + value.Describe() + ")");
        return fallback ?? default;
    }

    /// <summary>A colour "#RRGGBB" or "#RRGGBBAA" (the '#' optional where <paramref name="hashOptional"/>).</summary>
    public Color Colour(ContentValue value, string field, Color? fallback = null, bool hashOptional = false)
    {
        if (value.IsMissing && fallback is { } f)
        {
            return f;
        }

        if (value.Kind == JsonValueKind.String && IsColour(value.Text!, hashOptional))
        {
            return Color.FromHex(value.Text!);
        }

        Fail(field, "is not a colour (#RRGGBB): " + value.Describe());
        return fallback ?? Color.White;
    }

    public static bool TryEnum<T>(ContentValue value, out T result) where T : struct, Enum
    {
        result = default;
        string? text = value.Kind == JsonValueKind.String ? value.Text : null;
        // Names only: a number would slip past the check of what is defined.
        return text is { Length: > 0 } && !char.IsDigit(text[0]) && text[0] is not ('-' or '+' or ' ') &&
            System.Enum.TryParse(text, ignoreCase: false, out result) && System.Enum.IsDefined(result) && !text.Contains(',');
    }

    public static bool IsColour(string text, bool hashOptional = false)
    {
        var hex = text.AsSpan();
        if (hex.Length > 0 && hex[0] == '#')
        {
            hex = hex[1..];
        }
        else if (!hashOptional)
        {
            return false;
        }

        return hex.Length is 6 or 8 && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _);
    }
}

/// <summary>
/// One scalar of a content file, whatever the file put there: reading it never throws, and the
/// checks of <see cref="ContentEntry"/> say what it should have been. A list or object where a scalar
/// belongs is kept as its kind alone.
/// </summary>
[JsonConverter(typeof(ContentValueConverter))]
public readonly record struct ContentValue(JsonValueKind Kind, string? Text, double? Number)
{
    /// <summary>The field was not in the file.</summary>
    public bool IsMissing => Kind == JsonValueKind.Undefined;

    public static ContentValue Of(string text) => new(JsonValueKind.String, text, null);

    public static ContentValue Of(double number) =>
        new(JsonValueKind.Number, number.ToString(CultureInfo.InvariantCulture), number);

    public bool TryInt(out int value)
    {
        value = 0;
        if (Kind != JsonValueKind.Number || Number is not { } n || !double.IsInteger(n) || n < int.MinValue || n > int.MaxValue)
        {
            return false;
        }

        value = (int)n;
        return true;
    }

    /// <summary>How a message shows the value: "\"25\"" for a text, 25 for a number, "a list" for a list.</summary>
    public string Describe() => Kind switch
    {
        JsonValueKind.String => "\"" + (Text!.Length > 40 ? Text[..40] + "…" : Text) + "\"",
        JsonValueKind.Number => Text ?? "a number",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => KindName(Kind),
    };

    public static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Undefined => "missing",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.Null => "null",
        _ => "true or false",
    };
}

/// <summary>Reads any JSON value into a <see cref="ContentValue"/>; never throws on a value's kind.</summary>
public sealed class ContentValueConverter : JsonConverter<ContentValue>
{
    public override bool HandleNull => true;

    public override ContentValue Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                return new ContentValue(JsonValueKind.String, reader.GetString(), null);
            case JsonTokenType.Number:
                string raw = System.Text.Encoding.UTF8.GetString(reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan);
                double? number = reader.TryGetDouble(out double d) && double.IsFinite(d) ? d : null;
                return new ContentValue(JsonValueKind.Number, raw, number);
            case JsonTokenType.True:
                return new ContentValue(JsonValueKind.True, null, null);
            case JsonTokenType.False:
                return new ContentValue(JsonValueKind.False, null, null);
            case JsonTokenType.StartObject:
                reader.Skip();
                return new ContentValue(JsonValueKind.Object, null, null);
            case JsonTokenType.StartArray:
                reader.Skip();
                return new ContentValue(JsonValueKind.Array, null, null);
            default:
                return new ContentValue(JsonValueKind.Null, null, null);
        }
    }

    public override void Write(Utf8JsonWriter writer, ContentValue value, JsonSerializerOptions options)
    {
        switch (value.Kind)
        {
            case JsonValueKind.String:
                writer.WriteStringValue(value.Text);
                break;
            case JsonValueKind.Number when value.Number is { } n:
                writer.WriteNumberValue(n);
                break;
            case JsonValueKind.True or JsonValueKind.False:
                writer.WriteBooleanValue(value.Kind == JsonValueKind.True);
                break;
            default:
                writer.WriteNullValue();
                break;
        }
    }
}
