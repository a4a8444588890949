namespace Corvane.Runtime.UI.Templates;

/// <summary>
/// Templates of a panel's nodes and the object they go below, for the scripts that build them. Building and clearing
/// them ahead of time serves authoring only, and does nothing in a running game.
/// </summary>
[Script("Game")]
public sealed class NodePrefabList : Component
{
    [Stored] private List<NodePrefabElement> nodeList = [];
    [Stored] private SceneObject? nodeRoot;

    [Script(Name = "nodeList")]
    public List<NodePrefabElement> NodeList { get => nodeList; set => nodeList = value ?? []; }

    public SceneObject? NodeRoot => nodeRoot;

    [Script]
    public void InstantiateAllNodeInEditor()
    {
    }

    [Script]
    public void DestroyAllNodeInEditor()
    {
    }
}

/// <summary>One node template of a <see cref="NodePrefabList"/>.</summary>
[Script("Game")]
public sealed class NodePrefabElement
{
    [Stored] private SceneObject? prefab;

    public NodePrefabElement()
    {
    }

    [Script]
    public NodePrefabElement(SceneObject? prefab) => this.prefab = prefab;

    [Script(Name = "prefab")] public SceneObject? Prefab { get => prefab; set => prefab = value; }
}
