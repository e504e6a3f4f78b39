/*
 * Three ordered severities, with values rising from Info to Error.
 */
namespace Spherefront.Online.Client;

public enum RoomLogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}
