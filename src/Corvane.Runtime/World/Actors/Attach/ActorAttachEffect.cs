using Corvane.Runtime.Content.Loading;

namespace Corvane.Runtime.World.Actors.Attach;

/// <summary>
/// An effect that content describes as attached to a model: its template, the transform it hangs on, its scale and
/// offset. The game spawns no such effect, so playing and stopping it do nothing; the description is kept for the
/// scripts that read and write it.
/// </summary>
[Script("Corvane")]
public sealed class ActorAttachEffect : Component
{
    /// <summary>The effect's object template.</summary>
    [Stored] private AssetID effectAsset;

    [Stored] private Transform? attachTransform;
    [Stored] private Vector3 scale = Vector3.One;
    [Stored, Script] public bool playOnAwake;

    // Kept with the description; nothing in the game reads them.
#pragma warning disable CS0169
    [Stored] private bool hasEffect;
    [Stored] private SceneObject? effect;
#pragma warning restore CS0169
    [Stored] private Vector3 position;

    [Script] public AssetID EffectAsset { get => effectAsset; set => effectAsset = value; }

    [Script] public Transform? AttachTransform { set => attachTransform = value; }

    [Script] public Vector3 SetPosition { set => position = value; }

    [Script] public Vector3 Scale { set => scale = value; }

    /// <summary>Spawns nothing: the game has no attached effects of this kind.</summary>
    [Script]
    public void PlayEffect()
    {
    }

    [Script]
    public void StopEffect()
    {
    }
}
