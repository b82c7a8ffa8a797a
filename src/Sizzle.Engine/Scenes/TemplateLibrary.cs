namespace Sizzle.Engine.Scenes;

/// <summary>
/// Templates loadable by name ("resources"). Content registers builders; each template is built
/// once, on first load, and kept.
/// </summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Func<Template>> builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Template> built = new(StringComparer.Ordinal);

    public void Register(string name, Func<Template> builder)
    {
        builders[name] = builder;
        built.Remove(name);
    }

    public void Register(Template template) => built[template.Name] = template;

    public bool Contains(string name) => built.ContainsKey(name) || builders.ContainsKey(name);

    public IEnumerable<string> Names => builders.Keys.Union(built.Keys);

    /// <summary>The template with the name, or none (after a log line) when nothing is registered under it.</summary>
    public Template? Load(string name)
    {
        if (built.TryGetValue(name, out Template? t)) return t;
        if (!builders.TryGetValue(name, out Func<Template>? builder))
        {
            Diagnostics.Log.Current.Error($"No template named \"{name}\" in the resources.");
            return null;
        }
        t = builder();
        built[name] = t;
        return t;
    }
}
