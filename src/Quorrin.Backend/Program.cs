/*
 * Builds the standalone server from the command line and runs it until shutdown.
 */
using Quorrin.Backend;

BackendApp.CreateStandalone(args).Run();
