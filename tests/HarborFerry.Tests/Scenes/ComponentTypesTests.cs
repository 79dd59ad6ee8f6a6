/*
 * Checks how the type name written in a scene becomes a component class. One test asks
 * ComponentTypes directly and the other builds small scenes, where the same lookup trouble must
 * surface as a load error. The nested classes exist to create clashing short names.
 */
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Scenes;

namespace HarborFerry.Tests.Scenes;

public class ComponentTypesTests
{
    /// <summary>
    /// Both Twin classes live in the same assembly, so assembly order cannot decide between them
    /// and only the full name can.
    /// </summary>
    public static class First { public sealed class Twin : Behaviour; }
    public static class Second { public sealed class Twin : Behaviour; }
    // Same short name as a Platform widget: the Platform's comes first.
    public static class Shadow { public sealed class Text : Behaviour; }

    /// <summary>
    /// Full names use a dot before a nested class, not the plus sign of reflection. A null type
    /// with a null error means simply unknown, as for String. Collider is found here although it is
    /// abstract.
    /// </summary>
    [Theory]
    [InlineData("Text", typeof(HarborFerry.Platform.UI.Text), null)]
    [InlineData("HarborFerry.Tests.Scenes.ComponentTypesTests.Shadow.Text", typeof(Shadow.Text), null)]
    [InlineData("HarborFerry.Tests.Scenes.ComponentTypesTests.Second.Twin", typeof(Second.Twin), null)]
    [InlineData("Twin", null, "component type 'Twin' is ambiguous; write its full name")]
    [InlineData("Collider", typeof(HarborFerry.Platform.Physics.Collider), null)]
    [InlineData("String", null, null)]
    public void ShortNamesResolveByAssemblyOrderAndFullNamesPickOne(string name, Type? expected, string? error)
    {
        Assert.Equal(expected, ComponentTypes.Default.Find(name, out var why));
        Assert.Equal(error, why);
    }

    /// <summary>
    /// Finding a type is not enough to create it: the lookup accepts Collider, and building the
    /// scene then refuses it.
    /// </summary>
    [Fact]
    public void AmbiguousOrAbstractTypesAreLoadErrors()
    {
        using var f = new SceneFixture()
            .Scene("twin", """{ "objects": [ { "name": "A", "components": [ { "type": "Twin" } ] } ] }""")
            .Scene("abstract", """{ "objects": [ { "name": "A", "components": [ { "type": "Collider" } ] } ] }""");
        Assert.Equal("scenes/twin.scene.json: /A: component type 'Twin' is ambiguous; write its full name",
            Assert.Throws<SceneLoadException>(() => f.Build("twin")).Message);
        Assert.Equal("scenes/abstract.scene.json: /A: component type 'Collider' is abstract",
            Assert.Throws<SceneLoadException>(() => f.Build("abstract")).Message);
    }
}
