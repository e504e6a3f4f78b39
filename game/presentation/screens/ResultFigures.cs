using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Presentation;

/// <summary>
/// Keeps the battle's figures as it goes and writes them on the result card: the battle's length, and per
/// side the factories built, units made and units lost. Victory and defeat sound when the result shows.
/// </summary>
[RunOrder(int.MaxValue)]
public sealed class ResultFigures : ViewComponent
{
    bool m_written;

    public GameSimulation? Host { get; set; }
    public ResultScreen? Screen { get; set; }
    public BattleTally Tally { get; } = new();
    public Text? Length { get; set; }
    /// <summary>Three lines per column: factories built, units made, units lost; the device's own side first.</summary>
    public Text?[] Own { get; set; } = new Text?[3];
    public Text?[] Other { get; set; } = new Text?[3];
    /// <summary>The columns' headings, coloured for the side each column shows.</summary>
    public Text? OwnHeading { get; set; }
    public Text? OtherHeading { get; set; }
    /// <summary>Side 1's colour, then side 2's.</summary>
    public Color[] SideColors { get; set; } = [Color.White, Color.White];
    public string LocalWinLine { get; set; } = "YOU" + ResultScreen.WON_SUFFIX;

    public static string LengthText(double seconds)
    {
        int whole = (int)Math.Round(seconds);
        return $"Battle length {whole / 60}:{whole % 60:00}";
    }

    /// <summary>The card's figures on one line, for the log.</summary>
    public static string Summary(string result, BattleTally tally) =>
        $"Result: {result}, {LengthText(tally.LengthSeconds).ToLowerInvariant()}; factories built {tally.FactoriesBuilt(1)} / {tally.FactoriesBuilt(2)}, " +
        $"units made {tally.UnitsMade(1)} / {tally.UnitsMade(2)}, units lost {tally.UnitsLost(1)} / {tally.UnitsLost(2)}";

    protected override void LateUpdate()
    {
        Tally.Observe(Host?.GetWorld(), Time.DeltaTime);
        if (m_written || Screen == null || !Screen.GameFinished) return;
        m_written = true;
        if (Length != null) Length.Value = LengthText(Tally.LengthSeconds);
        // The second side of a shared battle reads its own figures under "YOU" too.
        int own = Host?.Shared?.LocalSide ?? 1;
        Write(Own, own);
        Write(Other, 3 - own);
        if (OwnHeading != null) OwnHeading.Color = SideColors[own - 1];
        if (OtherHeading != null) OtherHeading.Color = SideColors[2 - own];
        Log.Info(Summary(Screen.Message, Tally));
        GameSounds.Play(Screen.Message == LocalWinLine ? GameSounds.VICTORY : GameSounds.DEFEAT, 1f, 0f);
    }

    void Write(Text?[] lines, int team)
    {
        int[] figures = [Tally.FactoriesBuilt(team), Tally.UnitsMade(team), Tally.UnitsLost(team)];
        for (int i = 0; i < lines.Length && i < figures.Length; i++)
        {
            if (lines[i] != null) lines[i]!.Value = figures[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
