
namespace Sightline;

/// <summary>Raised for an unknown or malformed argument; the message names it.</summary>
public sealed class CommandLineException(string message) : Exception(message);
