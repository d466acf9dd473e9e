namespace JQV.Impl;

/// <summary>The built-in templates of the services' own interface.</summary>
internal static class Templates
{
    /// <summary>Places a copy of the template, and gives its root's component.</summary>
    public static T Place<T>(string path, Transform parent)
        where T : Component
    {
        var template = BuiltInResources.Load<SceneNode>(path)?.GetComponent<T>()
            ?? throw new InvalidOperationException($"There is no built-in template {path} with a {typeof(T).Name}.");
        return template.Instantiate(parent);
    }
}
