/*
 * Supplies names from one fixed list, singly or as a batch. GetRandomName indexes the list with a
 * number from GameRandom, while GetRandomNames shuffles it and keeps the first count entries. Take
 * stops at the end of the list, so a count above its size is no error and yields the whole list,
 * while 0 or -2 returns a new empty list before anything is shuffled. A batch comes from one
 * shuffle and so uses an entry at most once, whereas repeated GetRandomName calls can return the
 * same name again. Nothing but the list is kept between calls.
 */
namespace Game.Simulation;

/// <summary>Display names for the opposing side.</summary>
public static class PlayerNames
{
    /// <summary>
    /// Built on the first read of Names; Lazy's default mode runs the factory once even if several
    /// threads read together. All callers share this list, and the array is reachable only through
    /// the read-only wrapper, so casting Names to IList and writing throws NotSupportedException.
    /// Each position is one chance: a name entered twice would come up twice as often in
    /// GetRandomName and could appear twice in one batch, so keep new entries unique. Adding,
    /// removing or moving entries changes which name a given random index picks. The list must not
    /// be empty, because GetRandomName indexes it without checking.
    /// </summary>
    static readonly Lazy<IReadOnlyList<string>> s_names = new(() => Array.AsReadOnly(new[]
    {
        "ACE", "ALPHA", "AMBER", "ANVIL", "APEX", "ARROW", "ASH", "ASTRO", "ATLAS", "AURORA", "AXE", "AZURE", "BADGER",
        "BANDIT", "BARON", "BEACON", "BEAR", "BEAST", "BISON", "BLADE", "BLAZE", "BLITZ", "BLUE", "BOLT", "BOMBER",
        "BONES", "BOOM", "BRAVO", "BRICK", "BRONZE", "BRUTE", "BUCK", "BULL", "BULLET", "BUZZ", "CAIRO", "CANNON",
        "CAPTAIN", "CARBON", "CASTLE", "CEDAR", "CHAOS", "CHARGER", "CHIEF", "CINDER", "CIPHER", "CLAW", "CLOUD",
        "COBALT", "COBRA", "COMET", "COMMANDO", "CONDOR", "COPPER", "CORAL", "CORSAIR", "COSMO", "COUGAR", "COYOTE",
        "CRANE", "CRASH", "CROW", "CRUSHER", "CRYSTAL", "CYCLONE", "DAGGER", "DAKOTA", "DASH", "DELTA", "DESERT",
        "DIESEL", "DINGO", "DRACO", "DRAGON", "DRIFT", "DUKE", "DUNE", "DUST", "DYNAMO", "EAGLE", "ECHO", "EDGE",
        "EMBER", "EMPEROR", "ENIGMA", "EPSILON", "FALCON", "FANG", "FERRET", "FLAME", "FLASH", "FLINT", "FOX",
        "FROST", "FURY", "FUSE", "GALE", "GAMMA", "GECKO", "GHOST", "GIANT", "GLACIER", "GOBLIN", "GOLD", "GOLEM",
        "GRANITE", "GRIFFIN", "GRIM", "GRIZZLY", "GUARDIAN", "GUNNER", "HAMMER", "HAVOC", "HAWK", "HAZARD", "HERO",
        "HORNET", "HUNTER", "HURRICANE", "HYDRA", "ICE", "INFERNO", "IRON", "IVORY", "JACKAL", "JADE", "JAGUAR",
        "JET", "JOKER", "JUPITER", "KAISER", "KARMA", "KESTREL", "KILO", "KING", "KNIGHT", "KODIAK", "KRAKEN",
        "LANCE", "LASER", "LEGEND", "LEOPARD", "LIMA", "LION", "LOBO", "LOTUS", "LUNA", "LYNX", "MAGMA", "MAGNUM",
        "MAMBA", "MANTIS", "MARAUDER", "MARS", "MAVERICK", "MAYHEM", "MERCURY", "METEOR", "MIKE", "MINK", "MIRAGE",
        "MONARCH", "MONSOON", "MOOSE", "MUSTANG", "NEBULA", "NEON", "NEPTUNE", "NIGHT", "NINJA", "NITRO", "NOMAD",
        "NORTH", "NOVA", "OAK", "OBSIDIAN", "OCEAN", "OCELOT", "OMEGA", "ONYX", "ORBIT", "ORCA", "OSCAR", "OTTER",
        "OUTLAW", "PANTHER", "PAPA", "PHANTOM", "PHOENIX", "PILOT", "PIRATE", "PIXEL", "PLASMA", "PLUTO", "POLAR",
        "PRIME", "PRISM", "PROWLER", "PUMA", "PYTHON", "QUAKE", "QUARTZ", "QUASAR", "QUEBEC", "RADAR", "RAGE",
        "RAIDER", "RANGER", "RAPTOR", "RAVEN", "RAZOR", "REBEL", "RED", "REX", "RHINO", "RIDER", "RIOT", "ROCKET",
        "ROGUE", "ROMEO", "RONIN", "RUBY", "RUST", "SABER", "SABLE", "SAGE", "SAMURAI", "SATURN", "SCORPION", "SCOUT",
        "SHADOW", "SHARK", "SHERIFF", "SHOGUN", "SIERRA", "SILVER", "SIRIUS", "SKULL", "SLATE", "SNAKE", "SNIPER",
        "SOLAR", "SONIC", "SPARK", "SPARROW", "SPECTRE", "SPHINX", "SPIKE", "SPIRIT", "STEEL", "STORM", "STRIKER",
        "SULTAN", "SUMMIT", "SWIFT", "TALON", "TANGO", "TEMPEST", "TERRA", "THUNDER", "TIGER", "TITAN", "TORNADO",
        "TOXIC", "TRITON", "TUNDRA", "TURBO", "TYPHOON", "ULTRA", "UMBRA", "UNICORN", "VALOR", "VAPOR", "VECTOR",
        "VENOM", "VIKING", "VIPER", "VIRTUE", "VOLT", "VORTEX", "VULCAN", "WARDEN", "WARLOCK", "WASP", "WIZARD",
        "WOLF", "WOLVERINE", "XENON", "YANKEE", "YETI", "ZEBRA", "ZENITH", "ZERO", "ZEUS", "ZODIAC", "ZULU", "NOAH",
        "LIAM", "EMMA", "OLIVIA", "AVA", "MIA", "ETHAN", "MASON", "LUCAS", "LOGAN", "OWEN", "JACK", "LEO", "ELLA",
        "CHLOE", "ZOE", "LILY", "GRACE", "RUBY-2", "HUGO", "OSCAR-1", "MAX", "FELIX", "IVAN", "OLGA", "NINA", "OTTO",
        "KAI", "YUKI", "KENJI", "ARJUN", "PRIYA", "OMAR", "LAYLA", "MATEO", "SOFIA", "DIEGO", "ELENA", "MARCO",
        "LUCA", "ANNA", "BORIS", "SVEN", "FREYA", "ASTRID", "BJORN", "ERIK", "AB-12", "BX-7", "CZ-90", "DR-44",
        "K-9", "T-800", "X-RAY", "MK-II", "F-16", "B-52", "AK-47", "XR-5", "G-FORCE", "BIG BOSS", "BLUE JAY", "RED FOX",
        "IRON MAN", "DARK STAR", "LONE WOLF", "MAD DOG", "TOP GUN", "HOT ROD", "SKY HIGH", "GREY OWL", "WILD CAT",
        "COLD ONE", "OLD SALT", "NOVA_7", "ACE_99", "ZED_01", "PRO_X", "MR_T", "DJ_K", "GG_EZ", "NO_SCOPE", "ALBATROSS",
        "ANACONDA", "ARMADILLO", "BARRACUDA", "BOBCAT", "BUFFALO", "CARIBOU", "CHEETAH", "CHIMERA", "CUTLASS",
        "DIABLO", "FIREBALL", "GARGOYLE", "GLADIATOR", "GOLIATH", "HALBERD", "HARPOON", "HEADHUNTER", "HIGHLANDER",
        "IGUANA", "JUGGERNAUT", "KAMIKAZE", "LANCER", "LIGHTNING", "MARSHAL", "MONGOOSE", "NIGHTHAWK", "PALADIN",
        "PEGASUS", "PELICAN", "PENGUIN", "PIRANHA", "PREDATOR", "RAMPAGE", "RATTLER", "REAPER", "RENEGADE", "ROADRUNNER",
        "SENTINEL",
    }));

    /// <summary>Every name, upper case, 3 to 11 characters of A-Z, digits, spaces, hyphens and underscores; no repeats.</summary>
    public static IReadOnlyList<string> Names => s_names.Value;

    /// <summary>One name, chosen uniformly; successive calls are independent.</summary>
    public static string GetRandomName() => Names[GameRandom.Range(0, Names.Count)];

    /// <summary>count distinct names in random order; all of them when count exceeds the list, none for zero or less.</summary>
    public static List<string> GetRandomNames(int count) =>
        count <= 0 ? new List<string>() : IEnumerableExtensions.Shuffle(Names).Take(count).ToList();
}
