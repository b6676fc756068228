namespace Quorvel.Platform;

/// <summary>The kind of value an analytics field holds.</summary>
public enum AnalyticsValueKind
{
    Int = 0,
    Double = 1,
    Bool = 2,
    Text = 3,
}

/// <summary>
/// The values of one custom analytics event: fixed text keys to integer, double, bool or text values,
/// in the order added. Kept in typed slots, so an event is built without boxing; a sender keeps one
/// and refills it for every event (<see cref="Clear"/>), and a service reads it during the call only.
/// A text value may come in two parts (a fixed prefix and a name), written as one.
/// </summary>
public sealed class AnalyticsFields
{
    private Field[] fields = new Field[8];

    public int Count { get; private set; }

    public void Clear()
    {
        Array.Clear(fields, 0, Count);
        Count = 0;
    }

    public AnalyticsFields Add(string key, int value) => Put(new Field(key, AnalyticsValueKind.Int) { Number = value });

    public AnalyticsFields Add(string key, double value) => Put(new Field(key, AnalyticsValueKind.Double) { Number = value });

    public AnalyticsFields Add(string key, bool value) => Put(new Field(key, AnalyticsValueKind.Bool) { Flag = value });

    public AnalyticsFields Add(string key, string? value) => Put(new Field(key, AnalyticsValueKind.Text) { Text = value });

    /// <summary>A text value written as <paramref name="prefix"/> followed by <paramref name="text"/> (null counts as empty).</summary>
    public AnalyticsFields Add(string key, string prefix, string? text) =>
        Put(new Field(key, AnalyticsValueKind.Text) { Prefix = prefix, Text = text ?? "" });

    public string KeyAt(int index) => At(index).Key;

    public AnalyticsValueKind KindAt(int index) => At(index).Kind;

    public int IntAt(int index) => (int)At(index).Number;

    public double DoubleAt(int index) => At(index).Number;

    public bool BoolAt(int index) => At(index).Flag;

    /// <summary>The text value's parts: its prefix (may be null) and its text (null for a null value).</summary>
    public (string? Prefix, string? Text) TextAt(int index) => (At(index).Prefix, At(index).Text);

    /// <summary>The value as an object (boxes; for logs and tests, not for the event path).</summary>
    public object? ValueAt(int index)
    {
        var f = At(index);
        return f.Kind switch
        {
            AnalyticsValueKind.Int => (int)f.Number,
            AnalyticsValueKind.Double => f.Number,
            AnalyticsValueKind.Bool => f.Flag,
            _ => f.Prefix == null ? f.Text : f.Prefix + f.Text,
        };
    }

    /// <summary>A copy of the fields as a dictionary, in order (allocates; for tests and tools).</summary>
    public Dictionary<string, object> ToDictionary()
    {
        var copy = new Dictionary<string, object>(Count);
        for (int i = 0; i < Count; i++)
        {
            copy[KeyAt(i)] = ValueAt(i) ?? "";
        }

        return copy;
    }

    private ref readonly Field At(int index)
    {
        if ((uint)index >= (uint)Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        return ref fields[index];
    }

    private AnalyticsFields Put(Field field)
    {
        if (Count == fields.Length)
        {
            Array.Resize(ref fields, fields.Length * 2);
        }

        fields[Count++] = field;
        return this;
    }

    private struct Field(string key, AnalyticsValueKind kind)
    {
        public readonly string Key = key;
        public readonly AnalyticsValueKind Kind = kind;
        public double Number;
        public bool Flag;
        public string? Prefix;
        public string? Text;
    }
}
