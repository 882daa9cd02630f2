/*
 * Checks the registry that maps full type names from templates and scenes to component types.
 * Resolve answers null for a name that is not registered, even if the type exists, so a template
 * can create only registered components. The registry is shared by the whole process, so whatever
 * one test registers stays visible to the others.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tests.Assets;

namespace Engine.Tests.Scenes;

public sealed class ComponentTypesTests
{
    [Fact]
    public void Engine_components_are_registered_from_the_start_and_others_only_when_registered()
    {
        Assert.Equal(typeof(Camera), ComponentTypes.Resolve("Engine.Rendering.Camera"));
        Assert.Null(ComponentTypes.Resolve("Engine.Core.Transform"));
        // This and the template test below rely on no test ever registering NeverRegistered; one
        // registration anywhere in the process would break both.
        Assert.Null(ComponentTypes.Resolve(typeof(NeverRegistered).FullName!));
        Assert.Null(ComponentTypes.Resolve("System.IO.File"));

        ComponentTypes.Register<FiberHost>();
        Assert.Equal(typeof(FiberHost), ComponentTypes.Resolve(typeof(FiberHost).FullName!));
    }

    [Theory]
    [InlineData(typeof(string))]
    [InlineData(typeof(Component))]
    [InlineData(typeof(Transform))]
    [InlineData(typeof(Behaviour))]
    public void Only_concrete_components_can_be_registered(Type type) =>
        Assert.Throws<ArgumentException>(() => ComponentTypes.Register(type));

    [Fact]
    public void A_template_naming_an_unregistered_type_fails_without_creating_it()
    {
        using var engine = new TestEngine();
        using var document = JsonDocument.Parse($$"""{ "name": "x", "components": [ { "type": "{{typeof(NeverRegistered).FullName}}" } ] }""");

        var e = Assert.Throws<TemplateFormatException>(() => new TemplateReader().Build(document.RootElement, "UI/X.prefab"));

        // The message starts with the source name passed to Build, followed by the path of the
        // faulty element.
        Assert.Equal($"UI/X.prefab.components[0]: unknown component type '{typeof(NeverRegistered).FullName}'", e.Message);
    }

    [Fact]
    public void Registering_an_assembly_again_changes_nothing()
    {
        // The registry is process-wide: registering the test assembly would let other tests'
        // unregistered types through, so the engine's own assembly stands in.
        var count = ComponentTypes.RegisterAssembly(typeof(Camera).Assembly);
        // The equal result shows that the count includes types registered before; a count of new
        // ones only would drop to 0 here.
        Assert.Equal(count, ComponentTypes.RegisterAssembly(typeof(Camera).Assembly));
        Assert.True(count >= 3);
        Assert.Equal(typeof(MeshRenderer), ComponentTypes.Resolve(typeof(MeshRenderer).FullName!));
    }
}
