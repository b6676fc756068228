namespace Quorvel.Platform;

/// <summary>
/// Templates by resource path ("Levels/Mall/1/Corridor"). Builders run once, on first request.
/// "Every template below a path" answers in name order.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly SortedDictionary<string, Entry> entries = new(StringComparer.Ordinal);

    public int Count => entries.Count;

    /// <summary>Registers a template made by code when first asked for.</summary>
    public void Register(string path, Func<SceneObject> build) => entries[Normalize(path)] = new Entry(build);

    public void RegisterTemplate(string path, SceneObject template) => entries[Normalize(path)] = new Entry(template);

    public bool Contains(string path) => entries.ContainsKey(Normalize(path));

    /// <summary>Forgets a path (a damaged install in tests); false when it was not registered.</summary>
    public bool Remove(string path) => entries.Remove(Normalize(path));

    /// <summary>The template at the path, or none.</summary>
    public SceneObject? Load(string path) => entries.TryGetValue(Normalize(path), out var entry) ? entry.Get() : null;

    /// <summary>Every template whose path lies below <paramref name="folder"/>, sorted by template name.</summary>
    public List<SceneObject> LoadAll(string folder)
    {
        string prefix = Normalize(folder);
        if (prefix.Length > 0)
        {
            prefix += "/";
        }

        var found = new List<(string Name, string Path, SceneObject Template)>();
        foreach (var (path, entry) in entries)
        {
            if (path.StartsWith(prefix, StringComparison.Ordinal))
            {
                var template = entry.Get();
                found.Add((template.Name, path, template));
            }
        }

        found.Sort(static (a, b) =>
        {
            int byName = string.Compare(a.Name, b.Name, StringComparison.Ordinal);
            return byName != 0 ? byName : string.Compare(a.Path, b.Path, StringComparison.Ordinal);
        });
        return found.ConvertAll(static f => f.Template);
    }

    /// <summary>The paths registered below a folder, in path order.</summary>
    public IEnumerable<string> PathsBelow(string folder)
    {
        string prefix = Normalize(folder) + "/";
        return entries.Keys.Where(p => p.StartsWith(prefix, StringComparison.Ordinal));
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    private sealed class Entry
    {
        private Func<SceneObject>? build;
        private SceneObject? template;

        public Entry(Func<SceneObject> build) => this.build = build;

        public Entry(SceneObject template) => this.template = template;

        public SceneObject Get()
        {
            if (template == null)
            {
                template = build!();
                build = null;
            }

            return template;
        }
    }
}
