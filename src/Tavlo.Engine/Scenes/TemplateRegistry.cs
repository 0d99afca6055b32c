namespace Tavlo.Engine.Scenes;

/// <summary>Templates by resource path (for example "_Prefabs/PopupInfo"), registered explicitly at start-up.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public void Register(string path, Template template) => _templates[path] = template;

    public Template? Find(string path) => _templates.GetValueOrDefault(path);

    public bool Contains(string path) => _templates.ContainsKey(path);
}
