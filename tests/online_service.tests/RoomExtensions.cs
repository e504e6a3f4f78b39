/*
 * Gives tests a room's CustomProperties typed as a read-only dictionary interface.
 */
using Spherefront.Online.Client;
using Spherefront.Online.Protocol;

namespace Spherefront.Online.Tests;

static class RoomExtensions
{
    public static IReadOnlyDictionary<string, PropertyValue> Properties(this Room room) => room.CustomProperties;
}
