/*
 * Runs one command on the console and returns its exit code.
 */
using Packer;

return PackerCommands.Run(args, Console.Out, Console.Error);
