using Corvane.Cli;
using Corvane.Desktop.Launch;

// A game's run has the runtime prepared on a worker while the command line is read. Only the run: the script
// command's states see the bindings registered by then, and the runtime's are not theirs.
if (args is ["run", ..])
    ScriptedGameBoot.Prepare();
return CorvaneCli.Invoke(args, Console.Out, Console.Error);
