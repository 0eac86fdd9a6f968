using System.CommandLine;
using Sortie;

return CommandLine.Build().Parse(args).Invoke();
