/*
 * Checks which types ComponentRegistry accepts and the name it files them under. Each test builds
 * its own registry, so no registration carries over between them. The nested component types exist
 * to provoke a name clash or a refusal.
 */
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.SceneData;

namespace Gearpath.Platform.Tests.SceneData;

public sealed class ComponentRegistryTests
{
    /// <summary>
    /// Two different types with the simple name "Hinge", here and in Gates, give the clash test its
    /// collision.
    /// </summary>
    private static class Doors
    {
        public sealed class Hinge : Component;
    }

    private static class Gates
    {
        public sealed class Hinge : Component;
    }

    /// <summary>
    /// The primary constructor is the only constructor, so the type cannot be created without an
    /// argument.
    /// </summary>
    private sealed class NeedsArgument(int size) : Component
    {
        public int Size = size;
    }

    [Fact]
    public void TypesAreFoundByTheirSimpleName()
    {
        var registry = new ComponentRegistry().Register<Doors.Hinge>();

        Assert.True(registry.TryGet("Hinge", out var type));
        Assert.Equal(typeof(Doors.Hinge), type);
        Assert.False(registry.TryGet("Doors.Hinge", out _));
        Assert.False(registry.TryGet("hinge", out _));
    }

    [Fact]
    public void SecondTypeOfTheSameNameIsRefusedButTheSameTypeAgainIsHarmless()
    {
        var registry = new ComponentRegistry().Register<Doors.Hinge>().Register<Doors.Hinge>();

        var refusal = Assert.Throws<ArgumentException>(() => registry.Register<Gates.Hinge>());
        Assert.Contains("'Hinge'", refusal.Message);
        // One entry remains after the repeated registration and the refused one, so neither left a
        // trace.
        Assert.Single(registry.Types);
    }

    [Theory]
    [InlineData(typeof(string))]
    [InlineData(typeof(Collider))]
    [InlineData(typeof(NeedsArgument))]
    public void TypesThatCannotBeBuiltFromAFileAreRefused(Type type) =>
        Assert.Throws<ArgumentException>(() => new ComponentRegistry().Register(type));

    [Fact]
    public void AssemblyRegistrationTakesPublicConcreteComponents()
    {
        var registry = new ComponentRegistry().RegisterAssembly(typeof(Camera).Assembly);

        Assert.True(registry.TryGet(nameof(Camera), out _));
        Assert.False(registry.TryGet(nameof(Collider), out _));
        // Type.IsPublic is false for a nested type even when it is declared public, so a nested
        // component in the list would fail here.
        Assert.All(registry.Types, t => Assert.True(t.IsPublic && !t.IsAbstract && typeof(Component).IsAssignableFrom(t)));
    }
}
