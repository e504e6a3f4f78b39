using Spherefront.Engine;

namespace Game.Headless;

/// <summary>What a test's per-frame hook sees of a headless versus battle.</summary>
public sealed record HeadlessVersusFrame(EngineRuntime Runtime, GameSimulation Host, SharedBattle Shared, VersusSession? Session);
