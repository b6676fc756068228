using System.Collections;
using System.Formats.Nrbf;

namespace Quorvel;

/// <summary>
/// Reads the older save format, whose root object is the player record itself (a class record
/// with the record's fields as members). Values come from the decoded records only; no type named
/// by the file is ever created. A member that is missing or of an unexpected kind keeps its
/// new-record value.
/// </summary>
internal static class LegacyRecordReader
{
    public static bool IsGameDataRecord(SerializationRecord root, out ClassRecord record)
    {
        record = null!;
        if (root is not ClassRecord classRecord)
        {
            return false;
        }

        string name = classRecord.TypeName.Name;
        if (name != nameof(GameData) && !name.EndsWith("." + nameof(GameData), StringComparison.Ordinal))
        {
            return false;
        }

        record = classRecord;
        return true;
    }

    public static GameData Read(ClassRecord source) => (GameData)ReadInto(source, typeof(GameData));

    private static object ReadInto(ClassRecord source, Type type)
    {
        object record = Activator.CreateInstance(type)!;
        foreach (var field in RecordJson.FieldsOf(type))
        {
            if (!source.HasMember(field.Name))
            {
                continue;
            }

            try
            {
                object? value = ReadMember(source, field.Name, field.FieldType);
                if (value != null)
                {
                    field.SetValue(record, value);
                }
            }
            catch (Exception e) when (e is InvalidOperationException or InvalidCastException or KeyNotFoundException
                                          or NotSupportedException or ArgumentException or OverflowException)
            {
                // An unexpected member kind: the field keeps its new-record value.
            }
        }

        return record;
    }

    private static object? ReadMember(ClassRecord source, string name, Type type)
    {
        if (type == typeof(int))
        {
            return source.GetInt32(name);
        }

        if (type == typeof(long))
        {
            return source.GetInt64(name);
        }

        if (type == typeof(bool))
        {
            return source.GetBoolean(name);
        }

        if (type == typeof(float))
        {
            return source.GetSingle(name);
        }

        if (type == typeof(string))
        {
            return source.GetString(name) ?? "";
        }

        if (type.IsEnum)
        {
            return source.GetRawValue(name) switch
            {
                int i => Enum.ToObject(type, i),
                ClassRecord boxed when boxed.HasMember("value__") => Enum.ToObject(type, boxed.GetInt32("value__")),
                _ => null,
            };
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ReadList(source.GetClassRecord(name), type);
        }

        return null;
    }

    // A list is stored as a class record with its backing array "_items" and its length "_size".
    private static object? ReadList(ClassRecord? source, Type listType)
    {
        var list = (IList)Activator.CreateInstance(listType)!;
        if (source == null || !source.HasMember("_items"))
        {
            return list;
        }

        int size = source.HasMember("_size") ? source.GetInt32("_size") : int.MaxValue;
        var elementType = listType.GetGenericArguments()[0];
        var items = source.GetArrayRecord("_items");
        if (items == null)
        {
            return list;
        }

        Array array = elementType == typeof(string)
            ? items.GetArray(typeof(string[]), allowNulls: true)
            : items.GetArray(typeof(SerializationRecord[]), allowNulls: true);
        for (int i = 0; i < array.Length && i < size; i++)
        {
            object? element = array.GetValue(i);
            if (elementType == typeof(string))
            {
                list.Add((string?)element ?? "");
            }
            else if (element is ClassRecord classElement)
            {
                list.Add(ReadInto(classElement, elementType));
            }
        }

        return list;
    }
}
