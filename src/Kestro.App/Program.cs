/*
 * Hands the command line to GameApp.Run and returns its result as exit code.
 */
using Kestro.App;

return GameApp.Run(args);
