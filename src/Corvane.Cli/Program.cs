using Corvane.Cli;

return CorvaneCli.Invoke(args, Console.Out, Console.Error);
