using System.CommandLine;
using Sortie;
using Sortie.Game;

SortieGame.Register();
return CommandLine.Build().Parse(args).Invoke();
