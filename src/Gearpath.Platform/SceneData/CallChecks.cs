/*
 * Walks the planned objects of a file, parents before children, and looks at the value plan of
 * every component field for calls made by name. CheckValue descends through nested data and lists
 * until it meets a handler binding, which goes to CheckBinding, or an animation clip or graph,
 * whose events go to CheckEvents. It keeps no state and returns nothing: the first call without a
 * matching method is thrown as an error made by its ValueSite, which ends the walk. References
 * must be resolved beforehand, because a binding whose reference has no target node is refused.
 */
using System.Reflection;
using Gearpath.Platform.Animation;
using Gearpath.Platform.Core;
using Gearpath.Platform.UI;

namespace Gearpath.Platform.SceneData;

/// <summary>
/// Checks the calls a file makes by name once every object of it is known: each handler binding (buttons, UI
/// events) must name a method that a component of its target has, taking the binding's argument, and each
/// event of a clip that an animation component plays must have a handler on that component's object.
/// </summary>
internal static class CallChecks
{
    public static void Check(IEnumerable<ObjectNode> roots)
    {
        foreach (var root in roots)
        {
            CheckObject(root);
        }
    }

    private static void CheckObject(ObjectNode node)
    {
        foreach (var component in node.Components)
        {
            // Decided once per component and handed down unchanged, so a clip nested in data or
            // lists is still judged by the component that holds it. A clip on a component that is
            // not IAnimated is not checked.
            var animates = typeof(IAnimated).IsAssignableFrom(component.Type);
            foreach (var assignment in component.Fields)
            {
                CheckValue(assignment.Value, assignment.Site, animates);
            }
        }
        foreach (var child in node.Children)
        {
            CheckObject(child);
        }
    }

    private static void CheckValue(ValuePlan plan, ValueSite site, bool animates)
    {
        switch (plan)
        {
            // Must stay ahead of the general DataPlan case, which would otherwise walk a binding
            // as plain data and never look up its method.
            case DataPlan binding when binding.Type == typeof(HandlerBinding):
                CheckBinding(binding, site);
                break;
            case DataPlan data:
                foreach (var field in data.Fields)
                {
                    CheckValue(field.Value, field.Site, animates);
                }
                break;
            case ItemsPlan items:
                for (var i = 0; i < items.Items.Count; i++)
                {
                    // The site gains the index, so an error points at the element: the third item
                    // is reported with index 2.
                    CheckValue(items.Items[i], site.Index(i), animates);
                }
                break;
            case ConstantPlan { Value: AnimationClip clip } when animates:
                CheckEvents(clip, site);
                break;
            // The states share the graph's site, so only the clip name in the message tells which
            // one failed. States without a clip are skipped.
            case ConstantPlan { Value: AnimatorGraph graph } when animates:
                foreach (var state in graph.States)
                {
                    if (state.Clip is { } stateClip)
                    {
                        CheckEvents(stateClip, site);
                    }
                }
                break;
        }
    }

    private static void CheckBinding(DataPlan binding, ValueSite site)
    {
        var method = (binding.Field(nameof(HandlerBinding.Method)) as ConstantPlan)?.Value as string;
        if (string.IsNullOrEmpty(method))
        {
            throw site.Error("a binding needs the name of the method it calls (Method)");
        }
        // A field that is absent, or whose plan is not a constant ArgumentKind, counts as None.
        var argument = (binding.Field(nameof(HandlerBinding.Argument)) as ConstantPlan)?.Value as ArgumentKind? ?? ArgumentKind.None;
        var (targetName, types) = Target(binding.Field(nameof(HandlerBinding.Target)))
            ?? throw site.Error($"the binding of '{method}' needs a target object (Target)");
        // One component with a fitting method is enough. A target without components skips the
        // loop and ends in the error below.
        foreach (var type in types)
        {
            if (HandlerBinding.FindMethod(type, method, argument) is not null)
            {
                return;
            }
        }
        var takes = argument == ArgumentKind.None ? "taking no argument" : $"taking {HandlerBinding.Signature(argument)} (Argument {argument})";
        var namesakes = Namesakes(types, method);
        throw site.Error($"no component of '{targetName}' ({Names(types)}) has a method '{method}' {takes}"
            + (namesakes.Count == 0 ? "" : $"; there is {string.Join(", ", namesakes)}"));
    }

    /// <summary>Methods of the name with other parameters, so that a wrong argument is easy to see.</summary>
    private static List<string> Namesakes(List<Type> types, string name)
    {
        var found = new List<string>();
        foreach (var type in types)
        {
            // Without DeclaredOnly this also finds inherited methods, except private ones of base
            // classes. The result only feeds the error text, for example "Door.Open(Int32)".
            foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (method.Name == name)
                {
                    found.Add($"{type.Name}.{name}({string.Join(", ", method.GetParameters().Select(static p => p.ParameterType.Name))})");
                }
            }
        }
        return found;
    }

    /// <summary>The target's name and component types: an object of the file, or a prefab given as an asset.</summary>
    private static (string Name, List<Type> Types)? Target(ValuePlan? plan) => plan switch
    {
        ReferencePlan { Target: { } node } => (node.Path, node.Components.ConvertAll(static c => c.Type)),
        ConstantPlan { Value: GameObject template } => (template.Name, [.. template.Components.Select(static c => c.GetType())]),
        _ => null,
    };

    private static void CheckEvents(AnimationClip clip, ValueSite site)
    {
        // Handlers are sought on the object that holds the clip's component, not on its children
        // or parent. A clip without events passes even if nothing there could handle one.
        var types = site.Node.Components.ConvertAll(static c => c.Type);
        foreach (var animationEvent in clip.Events)
        {
            if (!types.Exists(type => AnimationEventHandlers.FindHandler(type, animationEvent.FunctionName) is not null))
            {
                throw site.Error(
                    $"clip '{clip.Name}' calls '{animationEvent.FunctionName}' at {animationEvent.Time} s, but no component of '{site.Node.Path}' ({Names(types)}) "
                    + "has a public method of that name taking nothing, an int, a float or a string");
            }
        }
    }

    private static string Names(List<Type> types) => types.Count == 0 ? "no components" : string.Join(", ", types.Select(static t => t.Name));
}
