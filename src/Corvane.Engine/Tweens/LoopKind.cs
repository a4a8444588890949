namespace Corvane.Engine.Tweens;

/// <summary>What a looping tween does at the end of each loop.</summary>
[Script]
public enum LoopKind
{
    /// <summary>Jumps back to its start and plays forward again.</summary>
    Restart,

    /// <summary>Plays back to its start, then forward again, and so on.</summary>
    Yoyo,
}
