/*
 * Parses the command line, hands one PackOptions to ContentBuilder.Build and turns the outcome
 * into an exit code: 0 for success, 1 for a content or file failure, 2 for wrong usage. Options
 * may stand before, between or after the two folders. Progress goes to standard output, errors to
 * standard error.
 */
using Packer;

// Packer <contentFolder> <outputFolder> [--signing-key <pem file>] [--dev-key-folder <folder>]
var positional = new List<string>();
// The environment only sets the starting value, so a --signing-key flag overrides it.
string? signingKey = Environment.GetEnvironmentVariable(SigningKeys.EnvironmentVariable);
string devKeyFolder = SigningKeys.DefaultDevKeyFolder();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard keeps ++i inside the array: a flag given last, without a value, falls to the
        // default case and ends as an unknown option.
        case "--signing-key" when i + 1 < args.Length:
            signingKey = args[++i];
            break;
        case "--dev-key-folder" when i + 1 < args.Length:
            devKeyFolder = args[++i];
            break;
        default:
            if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                Console.Error.WriteLine($"packer: unknown option {args[i]}");
                return 2;
            }
            positional.Add(args[i]);
            break;
    }
}
if (positional.Count != 2)
{
    Console.Error.WriteLine("usage: Packer <contentFolder> <outputFolder> [--signing-key <pem file>] [--dev-key-folder <folder>]");
    Console.Error.WriteLine($"       the signing key may also be given by {SigningKeys.EnvironmentVariable}.");
    return 2;
}
try
{
    ContentBuilder.Build(new PackOptions
    {
        ContentFolder = positional[0],
        OutputFolder = positional[1],
        SigningKeyFile = string.IsNullOrEmpty(signingKey) ? null : signingKey,
        DevKeyFolder = devKeyFolder,
        Report = line => Console.WriteLine("packer: " + line),
    });
    return 0;
}
catch (Exception e) when (e is PackException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("packer: " + e.Message);
    return 1;
}
