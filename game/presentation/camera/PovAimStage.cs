namespace Game;

/// <summary>The globe camera's aim: pan and tilt read from named axes, each with a speed in degrees per second.</summary>
public sealed class PovAimStage : IPovAimStage
{
    public string horizontalAxisName = "Mouse X";
    public string verticalAxisName = "Mouse Y";
    public float horizontalAxisMaxSpeed = 150f;
    public float verticalAxisMaxSpeed { get; set; }
    public float minPitch = -75f;
    public float maxPitch = 75f;
}
