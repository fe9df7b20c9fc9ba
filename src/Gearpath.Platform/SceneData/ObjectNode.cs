using System.Numerics;
using Gearpath.Platform.Core;

namespace Gearpath.Platform.SceneData;

/// <summary>One object of a scene or prefab, read and checked but not yet created.</summary>
internal sealed class ObjectNode(ObjectNode? parent)
{
    public ObjectNode? Parent { get; } = parent;

    /// <summary>The id as other entries of the same scope name it.</summary>
    public string? Id { get; set; }

    /// <summary>The id as the scene sees it ("instance/child" inside a prefab instance), for messages.</summary>
    public string? DisplayId { get; set; }

    public string Name { get; set; } = "GameObject";

    public string Tag { get; set; } = Tags.Untagged;

    public int Layer { get; set; }

    public bool Active { get; set; } = true;

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>The file that last set the transform (a prefab's own file, or the file of an override).</summary>
    public SourceFile? TransformFile { get; set; }

    public List<ObjectNode> Children { get; } = [];

    public List<ComponentNode> Components { get; } = [];

    /// <summary>For a prefab instance: the ids of the prefab's own objects.</summary>
    public IdScope? InnerScope { get; set; }

    public GameObject? Created { get; set; }

    /// <summary>Names from the root down, separated by '/'.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>The first component of the type (or a subtype) on this object.</summary>
    public ComponentNode? FindComponent(Type type)
    {
        foreach (var component in Components)
        {
            if (type.IsAssignableFrom(component.Type))
            {
                return component;
            }
        }
        return null;
    }

    /// <summary>A descendant by name or by a path of names separated by '/'.</summary>
    public ObjectNode? FindDescendant(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            ObjectNode? next = null;
            foreach (var child in current.Children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }
}

/// <summary>One component of an object node: its type, enabled flag and the settings given for it.</summary>
internal sealed class ComponentNode(Type type)
{
    public Type Type { get; } = type;

    public bool Enabled { get; set; } = true;

    public List<FieldAssignment> Fields { get; } = [];

    public Component? Created { get; set; }

    /// <summary>Sets a field, replacing an earlier value (prefab overrides replace the prefab's own).</summary>
    public void Set(FieldAssignment assignment)
    {
        for (var i = 0; i < Fields.Count; i++)
        {
            if (Fields[i].Field == assignment.Field)
            {
                Fields[i] = assignment;
                return;
            }
        }
        Fields.Add(assignment);
    }
}

/// <summary>The ids of one file, or of one prefab instance's own objects.</summary>
internal sealed class IdScope(string displayPrefix)
{
    private readonly Dictionary<string, ObjectNode> _byId = new(StringComparer.Ordinal);

    /// <summary>Put before local ids in messages: "" in a scene, "instance/" inside a prefab instance.</summary>
    public string DisplayPrefix { get; } = displayPrefix;

    public bool TryAdd(string id, ObjectNode node, out ObjectNode existing)
    {
        if (_byId.TryGetValue(id, out existing!))
        {
            return false;
        }
        _byId.Add(id, node);
        existing = node;
        return true;
    }

    /// <summary>An object by id, or by "instanceId/childId" into prefab instances.</summary>
    public ObjectNode? Resolve(string path)
    {
        var scope = this;
        ObjectNode? node = null;
        foreach (var part in path.Split('/'))
        {
            if (scope is null || !scope._byId.TryGetValue(part, out node))
            {
                return null;
            }
            scope = node.InnerScope;
        }
        return node;
    }
}
