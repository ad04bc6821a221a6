using Quorvel.Desktop;

return Launcher.Run(args);
