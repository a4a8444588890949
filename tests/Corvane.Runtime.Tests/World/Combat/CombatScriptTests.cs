/*
 * Checks the meeting points between combat code and Lua. The constructor writes a startup script
 * that must be in place before a test calls Boot. Its functions append lines to the global table
 * "heard", and Heard joins these with "|", so one string shows both what reached the scripts and
 * in which order.
 */
using System.Text;
using Corvane.Engine.Animations;
using Corvane.Engine.Assets.Sources;
using Corvane.Runtime.Tests.Core.Host;
using Corvane.Runtime.World.Animators;
using Corvane.Runtime.World.Combat;

namespace Corvane.Runtime.Tests.World.Combat;

/// <summary>What scripts see of combat: animator events they listen for, and the hit effects that projectiles hand them.</summary>
public sealed class CombatScriptTests : IDisposable
{
    private readonly ScriptedGame game = new();

    /// <summary>
    /// ProjectileSingleEffectEvent is a global that projectiles reach by its name. Listen hears the
    /// same event twice, through a callback and through a coroutine that waits for it.
    /// </summary>
    public CombatScriptTests() => game.Write("lua/lib/startup.lua", """
        heard = {}
        function ProjectileSingleEffectEvent(effect, position, rotation, withRotation, scale, layer)
          heard[#heard + 1] = string.format("%s at %.1f scale %.1f layer %d", effect.SceneObject.Name, position.z, scale.x, layer)
        end
        function Listen(animator)
          animator:ListenEvent("hit", function(param, info)
            heard[#heard + 1] = "hit " .. param .. string.format(" %.1f", info.NormalizedTime)
          end)
          coroutine.start(function()
            coroutine.waitFor(animator:WaitEvent("hit"))
            heard[#heard + 1] = "waited"
          end)
        end
        """);

    public void Dispose() => game.Dispose();

    private string Heard() => game.Eval<string>("table.concat(heard, '|')");

    [Fact]
    public void A_script_hears_an_animator_event_with_its_parameter_and_state_and_its_wait_ends()
    {
        game.Boot();
        var animator = new SceneObject("Hero").Add<Animator>();
        game.Lua.GetFunction("Listen")!.Call(animator);

        animator.Get<AnimatorEventDispatcher>()!.DispatchEvent("hit", "7", new AnimatorStateInfo(0, 0, 0, 0.5f, 1f, 1f, 1f, true));
        // The callback answers the dispatch, but the coroutine needs frames to resume, so "waited"
        // comes second.
        game.Engine!.Frames(2);

        Assert.Equal("hit 7 0.5|waited", Heard());
    }

    [Fact]
    public void A_projectile_s_hit_effect_goes_to_the_scripts_to_show()
    {
        game.Boot();
        var spark = Template("""{"root": {"name": "Spark", "components": [{"type": "EffectControl"}]}}""", null);
        var bolt = EngineObject.Instantiate(Template("""
            {"root": {"name": "Bolt", "components": [{"type": "ProjectileSingle", "fields": {"hitEffect": {"asset": "spark"}}}]}}
            """, spark)).Get<ProjectileSingle>()!;
        // Two units from the projectile's start, which the one-second step below gives ample time
        // to cover.
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(0, 0, 2);

        bolt.Play(new Vector3(1.5f), target, 3, null, null);
        game.Engine!.Advance(1f);

        Assert.Empty(game.Errors());
        // Each part comes from the call: z 2.0 is the target's position, and scale 1.5 and layer 3
        // are the values given to Play. No effect has to be spawned by the projectile for this.
        Assert.Equal("Spark at 2.0 scale 1.5 layer 3", Heard());
    }

    private static Corvane.Engine.Assets.Template Template(string json, Corvane.Engine.Assets.Template? spark)
    {
        // The resolver is handed the spark's root, or null for a template that refers to nothing.
        var read = ContentFiles.ReadTemplate(Encoding.UTF8.GetBytes(json), "t.prefab", new One(spark?.Root));
        Assert.Empty(read.Errors);
        return read.Value!;
    }

    /// <summary>
    /// Answers every path with the same object, so it suits only a template with a single asset
    /// reference.
    /// </summary>
    private sealed class One(EngineObject? asset) : Engine.Assets.IAssetResolver
    {
        public EngineObject? Resolve(string path, Type type) => asset;

        public string? PathOf(EngineObject found) => null;
    }
}
