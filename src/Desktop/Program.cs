/*
 * Sets the invariant culture for this and later threads before any parsing, then returns the run's
 * exit code, or 2 for a bad command line.
 */
using System.Globalization;
using Desktop;

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

DesktopSettings settings;
try
{
    settings = DesktopCommandLine.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(DesktopCommandLine.Usage);
    return 2;
}
return DesktopProgram.Run(settings);
