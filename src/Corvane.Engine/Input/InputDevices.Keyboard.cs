namespace Corvane.Engine.Input;

public sealed partial class InputDevices
{
    // Key values run from None without gaps, so a key is its own index.
    private static readonly int keyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] keysDown = new bool[keyCount];
    private readonly bool[] keysPressed = new bool[keyCount];
    private readonly bool[] keysReleased = new bool[keyCount];
    private int keysDownCount;
    private int keysPressedCount;

    public bool IsKeyDown(Key key) => IsKey(key) && keysDown[(int)key];

    /// <summary>True for the whole frame in which the key went down, even if it also came up in that frame.</summary>
    public bool WasKeyPressed(Key key) => IsKey(key) && keysPressed[(int)key];

    /// <summary>True for the whole frame in which the key came up.</summary>
    public bool WasKeyReleased(Key key) => IsKey(key) && keysReleased[(int)key];

    public bool AnyKeyDown => keysDownCount > 0;

    public bool AnyKeyPressed => keysPressedCount > 0;

    /// <summary>Feeds a key going down or up. Auto-repeats and doubled events carry no edge and are ignored.</summary>
    public void OnKey(Key key, bool down)
    {
        if (key == Key.None || !IsKey(key))
            return;

        var index = (int)key;
        if (keysDown[index] == down)
            return;

        keysDown[index] = down;
        if (!down)
        {
            keysDownCount--;
            keysReleased[index] = true;
            return;
        }

        keysDownCount++;
        if (!keysPressed[index])
        {
            keysPressed[index] = true;
            keysPressedCount++;
        }
    }

    private static bool IsKey(Key key) => (uint)key < (uint)keyCount;

    private void BeginKeyboardFrame()
    {
        Array.Clear(keysPressed);
        Array.Clear(keysReleased);
        keysPressedCount = 0;
    }

    private void ReleaseKeys()
    {
        for (var i = 0; i < keyCount; i++)
        {
            if (keysDown[i])
                OnKey((Key)i, false);
        }
    }
}
