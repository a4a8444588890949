/*
 * Checks how late updates are split between a component's own OnLateUpdate and its
 * LateUpdateBatch. Plain adds a Probe, which has only the hook; Batched adds a BatchedProbe, whose
 * instances share one batch. LateJournal runs a frame and returns just the late entries, so the
 * order of the adds and the place of each "run" show how neighbours were grouped.
 */
namespace Corvane.Engine.Tests.Scenes;

/// <summary>Late updates of neighbouring components handed to their batch in one call, amid plain hooks.</summary>
public sealed class LateUpdateBatchTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly List<string> journal = Probe.Journal = [];

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Neighbours_of_one_batch_run_together_in_list_order_and_a_lone_one_runs_its_own_hook()
    {
        Batched("b1");
        Batched("b2");
        Plain("p1");
        Batched("b3");
        Plain("p2");
        Batched("b4");
        Batched("b5");
        Batched("b6");

        // p1 and p2 split the batched ones into runs of two, one and three. b3 stands alone, so it
        // gets its plain hook and no "run" is written for it.
        Assert.Equal(
            ["run", "b1.batched", "b2.batched", "p1.late", "b3.late", "p2.late",
                "run", "b4.batched", "b5.batched", "b6.batched"],
            LateJournal());
    }

    [Fact]
    public void One_that_throws_in_its_batch_is_logged_against_it_and_the_others_still_run()
    {
        using var log = new LogCapture();
        Batched("b1");
        var bad = Batched("bad");
        bad.Throws = true;
        Batched("b2");
        Batched("b3");

        // The exception leaves Run, which ends that call. The second "run" is a new call that goes
        // on with b2, so bad is neither repeated nor does it cost the others their update.
        Assert.Equal(["run", "b1.batched", "bad.batched", "run", "b2.batched", "b3.batched"], LateJournal());
        Assert.Contains(log.Entries, e => e.Kind == LogKind.Exception && e.Context == bad);
    }

    [Fact]
    public void One_switched_off_or_destroyed_by_an_earlier_hook_is_left_out_of_its_run()
    {
        var probe = Plain("p");
        Batched("b1");
        var off = Batched("off");
        Batched("b2");
        var gone = Batched("gone");
        engine.Frame();
        journal.Clear();
        // The action clears itself, so the second frame below runs without further changes.
        probe.OnLateUpdateDo = _ =>
        {
            off.Enabled = false;
            EngineObject.Destroy(gone);
            probe.OnLateUpdateDo = null;
        };

        // Their places break the run for the rest of the walk, and close after it.
        Assert.Equal(["p.late", "b1.late", "b2.late"], LateJournal());
        // off stays disabled and gone is destroyed by now, so b1 and b2 are neighbours and share
        // one call.
        Assert.Equal(["p.late", "run", "b1.batched", "b2.batched"], LateJournal());
    }

    private static Probe Plain(string name) => new SceneObject(name).Add<Probe>();

    private static BatchedProbe Batched(string name) => new SceneObject(name).Add<BatchedProbe>();

    private string[] LateJournal()
    {
        engine.Frame();
        // Drops the create, enable, start and update entries that plain probes write. The array
        // must be made before the clear, since the filter reads the journal lazily.
        var late = journal.Where(e => e == "run" || e.EndsWith(".batched", StringComparison.Ordinal)
            || e.EndsWith(".late", StringComparison.Ordinal)).ToArray();
        journal.Clear();
        return late;
    }

    /// <summary>Writes "run" for each call of its batch, and "name.batched" or "name.late" for each late update.</summary>
    private sealed class BatchedProbe : Component
    {
        /// <summary>
        /// Shared by the whole type: the probes count as one batch because LateBatch gives this
        /// same object for each.
        /// </summary>
        private static readonly Pass pass = new();

        public bool Throws { get; set; }

        protected internal override LateUpdateBatch? LateBatch => pass;

        protected override void OnLateUpdate() => Probe.Journal.Add($"{Name}.late");

        private void LateInBatch()
        {
            Probe.Journal.Add($"{Name}.batched");
            if (Throws)
                throw new InvalidOperationException("boom");
        }

        private sealed class Pass : LateUpdateBatch
        {
            protected internal override void Run(ref LateUpdateRun run)
            {
                Probe.Journal.Add("run");
                // The cast holds because only BatchedProbe hands out this batch. An exception from
                // LateInBatch is left to pass, as the engine must log it against the component
                // that Next gave last.
                while (run.Next(out var component))
                    ((BatchedProbe)component).LateInBatch();
            }
        }
    }
}
