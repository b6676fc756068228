namespace Quorvel.Platform;

/// <summary>
/// The name of an enum value without boxing it (an enum's own ToString boxes the value): the names
/// of every defined value, looked up once per enum type. A value without a name gets its number.
/// </summary>
public static class EnumNames<T> where T : struct, Enum
{
    private static readonly Dictionary<T, string> names = Build();

    public static string Of(T value) => names.TryGetValue(value, out var name) ? name : value.ToString();

    private static Dictionary<T, string> Build()
    {
        var map = new Dictionary<T, string>();
        foreach (var value in Enum.GetValues<T>())
        {
            map.TryAdd(value, value.ToString());
        }

        return map;
    }
}
