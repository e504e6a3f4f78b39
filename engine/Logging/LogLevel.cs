/*
 * Ranks log messages by severity for filtering and naming.
 */
namespace Spherefront.Engine;

/// <summary>
/// Keep ascending order: Logger.Write drops levels comparing below MinimumLevel.
/// </summary>
public enum LogLevel { Debug, Info, Warning, Error, Exception }
