/*
 * Turns plain records into JSON text and back by reflection over their public instance fields, so
 * a new field joins the format without a change here. Serialize walks down through WriteRecord and
 * WriteValue, which call each other for nested records and lists; Deserialize mirrors that walk
 * with ReadRecord and TryRead. Both directions choose the form of a value from the declared field
 * type, so a type added to one side needs its branch in the other. Renaming a field changes its
 * key, and text written under the old key then leaves that field at its default.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Quorvel;

/// <summary>
/// JSON text of plain records: one compact object whose keys are the public instance fields in
/// declaration order. Numbers and enumerations as numbers, booleans, strings (an absent string as
/// ""), lists as arrays (an absent list as []), nested records as objects. Reading leaves a field
/// whose key is missing, or whose value has the wrong type, at its new-record value, and ignores
/// keys the record does not have.
/// </summary>
internal static class RecordJson
{
    // Text is written as it stands (UTF-8, no HTML escaping of '<', '&', accents); quotes and control
    // characters are still escaped, as JSON requires.
    private static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = false,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Serialize(object record)
    {
        using var buffer = new MemoryStream();
        // The inner block ends before the buffer is read, because disposing the writer flushes its
        // pending bytes; read earlier, the text could be cut short.
        using (var writer = new Utf8JsonWriter(buffer, writerOptions))
        {
            WriteRecord(writer, record);
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Malformed text and a root that is not an object both end in a JsonException. The result
    /// stays usable after the document is disposed, since values are copied out of it.
    /// </summary>
    public static T Deserialize<T>(string json) where T : new()
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException($"The text is a JSON {document.RootElement.ValueKind}, not an object.");
        }

        return (T)ReadRecord(document.RootElement, typeof(T));
    }

    /// <summary>Public instance fields in declaration order.</summary>
    public static FieldInfo[] FieldsOf(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public).OrderBy(f => f.MetadataToken).ToArray();

    /// <summary>
    /// Fields are taken from the runtime type of the object. The records must form a tree: nothing
    /// here detects one that contains itself.
    /// </summary>
    private static void WriteRecord(Utf8JsonWriter writer, object record)
    {
        writer.WriteStartObject();
        foreach (var field in FieldsOf(record.GetType()))
        {
            writer.WritePropertyName(field.Name);
            WriteValue(writer, field.FieldType, field.GetValue(record));
        }

        writer.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter writer, Type type, object? value)
    {
        if (type == typeof(string))
        {
            writer.WriteStringValue((string?)value ?? "");
        }
        else if (type == typeof(bool))
        {
            writer.WriteBooleanValue((bool)value!);
        }
        else if (type == typeof(int))
        {
            writer.WriteNumberValue((int)value!);
        }
        else if (type == typeof(long))
        {
            writer.WriteNumberValue((long)value!);
        }
        else if (type == typeof(float))
        {
            // NaN and infinity have no JSON number, so the writer throws an ArgumentException for
            // them.
            writer.WriteNumberValue((float)value!);
        }
        else if (type == typeof(double))
        {
            writer.WriteNumberValue((double)value!);
        }
        else if (type.IsEnum)
        {
            // Stored by number, so renaming an enum member keeps old text readable while
            // renumbering changes its meaning.
            writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
        }
        else if (IsList(type, out var elementType))
        {
            writer.WriteStartArray();
            if (value is IList list)
            {
                foreach (object? element in list)
                {
                    // A null record in a list becomes {}, which reads back as a new record.
                    // Written as null it would be skipped on reading, and later elements would
                    // move up one place.
                    if (element == null && !elementType.IsValueType && elementType != typeof(string))
                    {
                        writer.WriteStartObject();
                        writer.WriteEndObject();
                        continue;
                    }

                    WriteValue(writer, elementType, element);
                }
            }

            writer.WriteEndArray();
        }
        else if (value == null)
        {
            writer.WriteStartObject();
            writer.WriteEndObject();
        }
        else
        {
            WriteRecord(writer, value);
        }
    }

    /// <summary>
    /// The type needs a parameterless constructor; running it first supplies the defaults that
    /// remain where TryRead refuses a value. Keys match case-sensitively.
    /// </summary>
    private static object ReadRecord(JsonElement element, Type type)
    {
        object record = Activator.CreateInstance(type)!;
        foreach (var field in FieldsOf(type))
        {
            if (element.TryGetProperty(field.Name, out var value) && TryRead(value, field.FieldType, out object? read))
            {
                field.SetValue(record, read);
            }
        }

        return record;
    }

    /// <summary>
    /// Returns false for a value that does not fit, leaving the caller to keep a default or skip an
    /// element. A JSON null is accepted for strings and lists only, as an empty one.
    /// </summary>
    private static bool TryRead(JsonElement value, Type type, out object? result)
    {
        result = null;
        if (type == typeof(string))
        {
            if (value.ValueKind == JsonValueKind.Null)
            {
                result = "";
                return true;
            }

            if (value.ValueKind != JsonValueKind.String)
            {
                return false;
            }

            result = value.GetString() ?? "";
            return true;
        }

        if (type == typeof(bool))
        {
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                return false;
            }

            result = value.GetBoolean();
            return true;
        }

        if (type == typeof(int) || (type.IsEnum && Enum.GetUnderlyingType(type) == typeof(int)))
        {
            // Fractions and numbers outside the int range are refused, not rounded or cut:
            // 3000000000 leaves an int field at its default.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int number))
            {
                return false;
            }

            // An enum number without a named member is kept as it is.
            result = type.IsEnum ? Enum.ToObject(type, number) : number;
            return true;
        }

        if (type == typeof(long))
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out long number))
            {
                return false;
            }

            result = number;
            return true;
        }

        if (type == typeof(float) || type == typeof(double))
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double number))
            {
                return false;
            }

            result = type == typeof(float) ? (float)number : number;
            return true;
        }

        if (IsList(type, out var elementType))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            if (value.ValueKind == JsonValueKind.Null)
            {
                result = list;
                return true;
            }

            if (value.ValueKind != JsonValueKind.Array)
            {
                return false;
            }

            foreach (var item in value.EnumerateArray())
            {
                // Unfit elements are dropped and the rest close up: [1,"x",3] read as a list of
                // int gives 1, 3.
                if (TryRead(item, elementType, out object? element))
                {
                    list.Add(element);
                }
            }

            result = list;
            return true;
        }

        if (type.IsClass && value.ValueKind == JsonValueKind.Object)
        {
            result = ReadRecord(value, type);
            return true;
        }

        return false;
    }

    /// <summary>
    /// Matches List&lt;T&gt; itself, not arrays or other collections. On false, elementType is only
    /// a filler for the out parameter. Callers test this before treating a type as a nested record,
    /// as a list is a class too.
    /// </summary>
    private static bool IsList(Type type, out Type elementType)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            elementType = type.GetGenericArguments()[0];
            return true;
        }

        elementType = typeof(object);
        return false;
    }
}
