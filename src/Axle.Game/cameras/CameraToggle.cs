using Axle.Host;

namespace Axle.Game.Cameras;

/// <summary>
/// Makes this node's camera the one the window draws through, or hands the view back, each time <see cref="key"/>
/// goes down. The behaviours in <see cref="whileActive"/> (the flight controls) run only while the view is this camera's;
/// those in <see cref="pausedWhileActive"/> (the walking character, which reads the same keys) are paused meanwhile.
/// </summary>
public sealed class CameraToggle : Behaviour
{
    public Key key = Key.F2;
    public int activeDepth = 10;
    public int inactiveDepth = -10;
    public Behaviour?[] whileActive = [];
    public Behaviour?[] pausedWhileActive = [];
    private Camera? camera;
    private bool viewing;

    protected override void Start()
    {
        camera = GetComponent<Camera>();
        Apply(false);
    }

    protected override void Update()
    {
        if (Input.KeyWentDown(key))
        {
            Apply(!viewing);
        }
    }

    private void Apply(bool view)
    {
        viewing = view;
        camera.OrMissing("The toggled node's camera").Depth = view ? activeDepth : inactiveDepth;
        Enable(whileActive, view);
        Enable(pausedWhileActive, !view);
    }

    private static void Enable(Behaviour?[] behaviours, bool enabled)
    {
        for (int i = 0; i < behaviours.Length; i++)
        {
            Behaviour? behaviour = behaviours[i];
            if (behaviour.Exists())
            {
                behaviour.Enabled = enabled;
            }
        }
    }
}
