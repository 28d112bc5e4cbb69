/*
 * Passes the arguments to BackendCommandLine and returns its result as exit code.
 */
using Backend.Operator;

return await BackendCommandLine.RunAsync(args).ConfigureAwait(false);
