using Corvane.Cli;

// The command tree is built on a worker while this thread starts the run's work ahead and opens the console: each is
// the first use of its library, some 10 ms apiece (System.CommandLine reads its resource strings as its help option
// is made). Begun first, the tree is ready when the console is, and this thread does not wait for it.
var tree = Task.Run(CorvaneCli.Build);

// A game's run starts on workers, while the command line is read, what needs nothing of it but the package: its
// settings and the runtime's preparation. Only the run: the script command's states see the bindings registered by
// then, and the runtime's are not theirs.
if (args is ["run", ..])
    RunCommand.StartAhead(args);

var output = Console.Out;
var error = Console.Error;
return CorvaneCli.Invoke(tree.GetAwaiter().GetResult(), args, output, error);
