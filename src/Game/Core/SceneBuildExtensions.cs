using System.Numerics;

namespace Tenpin.Core;

/// <summary>Scene builders set a component's design-time fields before its creation callback runs.</summary>
public static class SceneBuildExtensions
{
    /// <summary>
    /// Adds a component whose settings are filled in first. Inside a scene builder every creation
    /// callback runs after the builder, so the settings are simply set on the new component.
    /// </summary>
    public static T AddComponentBeforeAwake<T>(this SceneObject o, Action<T> settings) where T : Component, new()
    {
        var c = o.AddComponent<T>();
        settings(c);
        return c;
    }
}
