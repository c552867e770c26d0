/*
 * Hands the arguments and console streams to Launcher, returning its exit code.
 */
using Fletch;

return Launcher.Run(args, Console.Out, Console.Error);
