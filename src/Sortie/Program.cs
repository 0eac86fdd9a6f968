/*
 * Registers the game, then returns the command line's result as exit code.
 */
using Sortie;
using Sortie.Game;

SortieGame.Register();
return CommandLine.Run(args);
