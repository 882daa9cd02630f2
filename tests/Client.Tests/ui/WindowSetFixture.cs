using Client.Tests.Resource;

namespace Client.Tests.Ui;

/// <summary>A package of window templates "UI/{name}.prefab" built by ResPack.</summary>
public sealed class WindowSetFixture : ResourceSetFixture
{
    /// <summary>Plain windows with one child.</summary>
    public static readonly string[] Plain = ["Alpha", "Beta", "Gamma"];

    /// <summary>A window whose "Target" exists twice: deep under the first child and as the second child.</summary>
    public const string Nested = "Nested";

    public WindowSetFixture()
        : base(Write)
    {
    }

    private static void Write(string content)
    {
        var ui = Path.Combine(content, "bundles", "UI");
        Directory.CreateDirectory(ui);
        foreach (var name in Plain)
        {
            File.WriteAllText(Path.Combine(ui, name + ".prefab"), $$"""{ "name": "{{name}}", "children": [ { "name": "Title" } ] }""");
        }
        File.WriteAllText(Path.Combine(ui, Nested + ".prefab"), """
            { "name": "Nested", "children": [
              { "name": "Header", "children": [ { "name": "Deep", "children": [ { "name": "Target", "children": [ { "name": "Leaf" } ] } ] } ] },
              { "name": "Target" } ] }
            """);
    }
}
