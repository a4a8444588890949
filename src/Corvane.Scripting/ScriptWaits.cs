/*
 * Start reads the request from the Lua stack, turns it into a wait object or a frame count, and
 * hands Run to the host component as a routine. Run yields until the wait is over, then calls the
 * Lua function through Resume. That function is held by a reference, which must be released on
 * every path: by Run once it has begun, by Start if the routine is refused.
 */
using System.Collections;
using Corvane.Scripting.Binding;
using Corvane.Scripting.Native;

namespace Corvane.Scripting;

/// <summary>
/// The host half of the scripts' coroutine waits: a routine on the state's host component waits as asked, then
/// resumes the coroutine. Stopping the host, or closing the state, drops the resume.
/// </summary>
internal static class ScriptWaits
{
    /// <summary>
    /// Scripts' side passes these numbers at stack index 1, so both sides must change together.
    /// </summary>
    private const int Seconds = 0;
    private const int RealSeconds = 1;
    private const int Frames = 2;
    private const int EndOfFrame = 3;
    private const int Until = 4;
    private const int Operation = 5;

    /// <summary>Arguments on the stack: the kind of wait, its value, and the function that resumes the coroutine.</summary>
    public static void Start(LuaState state, nint L)
    {
        var host = state.RoutineHost;
        if (host.IsMissing)
            throw new InvalidOperationException("the Lua state has no live component to host its waits");

        var kind = (int)LuaApi.ToNumber(L, 1);
        // Built before the resume reference is taken, so a bad argument throws with nothing to
        // release.
        object? wait = kind switch
        {
            Seconds => new WaitForSeconds(ScriptMarshal.ToSingle(L, 2, 1)),
            RealSeconds => new WaitForRealSeconds(ScriptMarshal.ToSingle(L, 2, 1)),
            Frames => null,
            EndOfFrame => WaitForEndOfFrame.Instance,
            Until => Predicate(state, L),
            Operation => ScriptMarshal.ObjectAt(L, 2) as object is { } operation && operation is Wait or AsyncOperation
                ? operation
                : throw new ScriptArgumentException(
                    $"argument 1 must be a wait or an asynchronous operation, not {ScriptMarshal.TypeName(L, 2)}"),
            _ => throw new ScriptArgumentException($"unknown wait {kind}"),
        };
        // A count of 0 or less still waits one frame; 0 here tells Run to yield the wait object
        // instead.
        var frames = kind == Frames ? Math.Max(1, ScriptMarshal.ToInt32(L, 2, 1)) : 0;

        LuaApi.PushValue(L, 3);
        var resume = (LuaFunction)state.TakeReference(L);
        if (host!.StartRoutine(Run(wait, frames, resume), "lua wait") is null)
        {
            // An iterator that was never advanced skips its finally block, so Run would not
            // release this.
            resume.Dispose();
            throw new InvalidOperationException("the host component of waits is inactive");
        }
    }

    private static WaitUntil Predicate(LuaState state, nint L)
    {
        if (!ScriptMarshal.IsFunction(L, 2))
            throw ScriptMarshal.WrongType(L, 2, 1, "a function");
        LuaApi.PushValue(L, 2);
        var predicate = (LuaFunction)state.TakeReference(L);
        // A predicate that is no longer alive ends the wait rather than being called.
        return new WaitUntil(() => !predicate.IsAlive || predicate.Invoke<bool>());
    }

    private static IEnumerator Run(object? wait, int frames, LuaFunction resume)
    {
        try
        {
            if (frames > 0)
            {
                for (var i = 0; i < frames; i++)
                    yield return null;
            }
            else
            {
                yield return wait;
            }

            // The state may have closed during the wait.
            if (resume.IsAlive)
                Resume(resume);
        }
        finally
        {
            resume.Dispose();
        }
    }

    private static void Resume(LuaFunction resume)
    {
        try
        {
            resume.Call();
        }
        catch (LuaScriptException e)
        {
            // Only script errors are logged here; other exceptions leave through Run, whose
            // finally still disposes the function.
            ScriptLog.Error(e);
        }
    }
}
