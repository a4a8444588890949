namespace Corvane.Runtime.Core.Containers;

/// <summary>
/// Recycles objects in per-frame code: <see cref="Get"/> hands out a free one, or a new one when none is free, and
/// <see cref="Release"/> takes it back. The newest released object is handed out first.
/// </summary>
public class ObjectPool<T>
    where T : class, new()
{
    private readonly Stack<T> stack = new();
    private readonly Action<T>? actionOnRelease;

    /// <summary>Objects handed out by <see cref="Get"/> and not yet released.</summary>
    private int newCount;

    /// <param name="actionOnRelease">Runs on each object as it comes back, to clear it; may be null.</param>
    public ObjectPool(Action<T>? actionOnRelease) => this.actionOnRelease = actionOnRelease;

    public T Get()
    {
        newCount++;
        return stack.TryPop(out var element) ? element : new T();
    }

    /// <summary>
    /// Takes an object back. Releasing again the object released last is reported and ignored, so that two later
    /// <see cref="Get"/> calls cannot both receive it.
    /// </summary>
    public void Release(T element)
    {
        if (stack.TryPeek(out var top) && ReferenceEquals(top, element))
        {
            Log.Error("Internal error. Trying to destroy object that is already released to pool.");
            return;
        }

        actionOnRelease?.Invoke(element);
        stack.Push(element);
        newCount--;
    }
}
