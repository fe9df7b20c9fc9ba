using Gearpath.Platform.Core;

namespace Gearpath.Platform.SceneData;

/// <summary>
/// Creates the objects of checked nodes: first every object and component, then every field, so references
/// find their targets wherever they sit in the file.
/// </summary>
internal static class SceneBuilder
{
    /// <summary>Scene objects, created while the engine holds lifecycle calls back (a scene load does).</summary>
    public static void BuildScene(Engine engine, List<ObjectNode> roots)
    {
        foreach (var root in roots)
        {
            Create(engine, root, parent: null, template: false);
        }
        foreach (var root in roots)
        {
            AssignFields(root);
        }
    }

    /// <summary>A template hierarchy: outside every scene, never running, ready to instantiate.</summary>
    public static GameObject BuildTemplate(Engine engine, ObjectNode root)
    {
        var template = Create(engine, root, parent: null, template: true);
        AssignFields(root);
        return template;
    }

    private static GameObject Create(Engine engine, ObjectNode node, Transform? parent, bool template)
    {
        var gameObject = template ? engine.CreateTemplate(node.Name) : new GameObject(engine, node.Name);
        gameObject.Tag = node.Tag;
        gameObject.Layer = node.Layer;
        gameObject.MarkActiveSelfQuietly(node.Active);
        var transform = gameObject.Transform;
        if (parent is not null)
        {
            transform.SetParent(parent, worldPositionStays: false);
        }
        transform.LocalPosition = node.Position;
        transform.LocalRotation = node.Rotation;
        transform.LocalScale = node.Scale;
        foreach (var component in node.Components)
        {
            var created = gameObject.AddComponent(component.Type);
            created.SetEnabledQuietly(component.Enabled);
            component.Created = created;
        }
        node.Created = gameObject;
        foreach (var child in node.Children)
        {
            Create(engine, child, transform, template);
        }
        return gameObject;
    }

    private static void AssignFields(ObjectNode node)
    {
        foreach (var component in node.Components)
        {
            foreach (var (field, value, _) in component.Fields)
            {
                field.SetValue(component.Created, value.Create());
            }
        }
        foreach (var child in node.Children)
        {
            AssignFields(child);
        }
    }
}
