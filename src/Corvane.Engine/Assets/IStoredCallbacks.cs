namespace Corvane.Engine.Assets;

/// <summary>
/// An object that converts between its working form and the form that content stores. The content loader calls these
/// around writing and after reading its stored fields.
/// </summary>
public interface IStoredCallbacks
{
    /// <summary>Fills the stored fields from the working state, just before they are written.</summary>
    void OnBeforeSerialize();

    /// <summary>Rebuilds the working state from the stored fields, just after they were read.</summary>
    void OnAfterDeserialize();
}
