using Sortie;

return CommandLine.Run(args);
