using System.Text;
using Corvane.Engine.Assets.Sources;
using Corvane.Runtime.UI.Binding;

namespace Corvane.Runtime.Tests.UI.Binding;

/// <summary>UI panels for the binding tests, made as content makes them: a template read from JSON and copied.</summary>
internal static class BindingFixture
{
    /// <summary>A live copy of a template whose root object is <paramref name="rootJson"/>.</summary>
    public static SceneObject Panel(string rootJson)
    {
        var result = ContentFiles.ReadTemplate(Encoding.UTF8.GetBytes("{\"root\": " + rootJson + "}"), "panel.prefab");
        Assert.Empty(result.Errors);
        var panel = result.Value!.Instantiate();
        panel.Name = panel.Name.Replace("(Clone)", "", StringComparison.Ordinal).Trim();
        return panel;
    }

    /// <summary>A variable table added in code on <paramref name="obj"/>, holding the variables.</summary>
    public static UIVariableTable Table(SceneObject obj, params UIVariable[] variables)
    {
        var table = obj.Add<UIVariableTable>();
        table.Variables = variables;
        return table;
    }

    /// <summary>An event table of those names on a rectangle that fills whatever parent it is given.</summary>
    public static UIEventTable Events(params string[] names)
    {
        var list = string.Join(", ", names.Select(n => "\"" + n + "\""));
        return Panel($$$"""
            {"name": "Panel", "components": [
              {"type": "RectTransform", "fields": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}},
              {"type": "UIEventTable", "fields": {"events": [{{{list}}}]}}]}
            """).Get<UIEventTable>()!;
    }

    public static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return child;
    }
}
