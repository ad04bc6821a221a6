// Passes the command-line arguments to Launcher.Run, whose result becomes the exit code.
return Launcher.Run(args);
