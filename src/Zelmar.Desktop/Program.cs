using Zelmar.Desktop;
using Zelmar.Desktop.Cli;

return CommandLine.Build(Launcher.Run).Parse(args).Invoke();
