using Corvane.Cli;

// A game's run starts on workers, while the command line is read, what needs nothing of it but the package: the
// runtime's preparation, the package's settings and the display's driver. Only the run: the script command's states
// see the bindings registered by then, and the runtime's are not theirs.
if (args is ["run", ..])
    RunCommand.StartAhead(args);
return CorvaneCli.Invoke(args, Console.Out, Console.Error);
