/*
 * Starts the standalone backend and returns its result as exit code.
 */
using Quorrin.Backend;

return await BackendApp.RunStandaloneAsync(args);
