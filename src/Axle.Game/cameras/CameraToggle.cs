using Axle.Game.Driving;
using Axle.Host;

namespace Axle.Game.Cameras;

/// <summary>
/// Makes this node's camera the one the window draws through, or hands the view back, each time <see cref="key"/>
/// goes down. The behaviours in <see cref="whileActive"/> (the flight controls) run only while the view is this camera's.
/// </summary>
public sealed class CameraToggle : Behaviour
{
    public Key key = Key.F2;
    public int activeDepth = 10;
    public int inactiveDepth = -10;
    public Behaviour?[] whileActive = [];
    private Camera? camera;
    private bool viewing;

    protected override void Start()
    {
        camera = GetComponent<Camera>();
        Apply(false);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(key))
        {
            Apply(!viewing);
        }
    }

    private void Apply(bool view)
    {
        viewing = view;
        camera.OrMissing("The toggled node's camera").Depth = view ? activeDepth : inactiveDepth;
        for (int i = 0; i < whileActive.Length; i++)
        {
            Behaviour? behaviour = whileActive[i];
            if (behaviour.Exists())
            {
                behaviour.Enabled = view;
            }
        }
    }
}
