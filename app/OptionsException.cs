namespace Spherefront.App;

/// <summary>A command line the app cannot run with; the message says what is wrong.</summary>
public sealed class OptionsException(string message) : Exception(message);
