namespace Corvane.Engine.UI.Events;

/// <summary>The base of the interfaces through which components hear UI events.</summary>
public interface IEventSystemHandler;
