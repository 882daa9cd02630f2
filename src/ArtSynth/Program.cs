/*
 * Passes the arguments and console writers to ArtCommand.Run, whose result becomes the exit code.
 */
using ArtSynth;

return ArtCommand.Run(args, Console.Out, Console.Error);
