// Passes the arguments and launch method on; the result becomes the exit code.
return CommandLine.Run(args, GameLauncher.Launch);
