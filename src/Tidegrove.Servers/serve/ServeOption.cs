namespace Tidegrove.Servers.Serve;

/// <summary>
/// One server the `serve` command can run: the option that asks for it and how to build it from the parsed
/// command line. <paramref name="ValueName"/> is null for an option that takes no value (a plain switch).
/// </summary>
/// <param name="Option">The switch, for example "--server-list".</param>
/// <param name="ValueName">What the value is, for the usage text ("FILE", "DIR"), or null.</param>
/// <param name="Help">One line for the usage text, naming the further options the server reads.</param>
/// <param name="Create">Builds the (not yet started) server; gets the option's value ("" for a switch).</param>
public sealed record ServeOption(string Option, string? ValueName, string Help, Func<ServeArguments, string, IDevServer> Create);
