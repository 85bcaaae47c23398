using Zelmar.Desktop;
using Zelmar.Desktop.Cli;

var parsed = CommandLine.Build(Launcher.Run).Parse(args);
var exit = parsed.Invoke();
// A bad option is a run that could not start as asked, whatever code the parser's own report returns.
return parsed.Errors.Count > 0 ? ExitCodes.CannotStart : exit;
