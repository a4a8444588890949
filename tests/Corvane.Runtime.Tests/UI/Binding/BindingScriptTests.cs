/*
 * Checks how Lua values are converted when a script sets typed UI variables, using one Lua chunk
 * on a variable table read from JSON. The asserts run inside Lua, so a failed one surfaces as a
 * script error from DoString.
 */
using System.Runtime.CompilerServices;
using Corvane.Runtime.Core.Host;
using Corvane.Runtime.UI.Binding;
using Corvane.Scripting;

namespace Corvane.Runtime.Tests.UI.Binding;

/// <summary>What scripts do with variables and event tables, through the real bindings.</summary>
public sealed class BindingScriptTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly LuaState lua;

    public BindingScriptTests()
    {
        // Makes sure the module initializer of GameRoot's assembly has run before the Lua state is
        // created. The runtime runs it once at most, so repeating the call is harmless.
        RuntimeHelpers.RunModuleConstructor(typeof(GameRoot).Module.ModuleHandle);
        lua = new LuaState();
    }

    public void Dispose()
    {
        lua.Dispose();
        engine.Dispose();
    }

    [Fact]
    public void A_script_value_takes_the_form_of_its_exact_type_and_a_bad_text_is_a_catchable_error()
    {
        var table = BindingFixture.Panel("""
            {"name": "Hud", "components": [{"type": "UIVariableTable", "fields": {"variables": [
              {"name": "gold", "type": "Integer"}, {"name": "label", "type": "String"}]}}]}
            """).Get<UIVariableTable>()!;
        lua.SetGlobal("hud", table);

        // Gold goes 2.7 to 2, 5LL to 5, true to 1. "abc" throws, leaving the value at 1 and heard
        // at 3.
        lua.DoString("""
            local gold, label = hud:FindVariable("gold"), hud:FindVariable("label")
            local heard = 0
            gold.OnValueChanged:Add(function() heard = heard + 1 end)
            gold:SetValue(2.7)
            assert(gold:GetInteger() == 2, "a number takes the float form")
            gold:SetValue(5LL)
            assert(gold:GetInteger() == 5, "a 64-bit integer takes the integer form")
            gold:SetValue(true)
            assert(gold:GetInteger() == 1, "a boolean takes the bool form")
            local ok, err = pcall(gold.SetValue, gold, "abc")
            assert(not ok and tostring(err):find("abc"), tostring(err))
            assert(gold:GetInteger() == 1 and heard == 3, "heard " .. heard)
            label:SetValue(1 / 3)
            assert(label:GetString() == "0.3333333", label:GetString())
            """, "values");
    }
}
