namespace Game;

/// <summary>Which sides the computer plays.</summary>
public enum BotSides { Enemy, Both, None }
