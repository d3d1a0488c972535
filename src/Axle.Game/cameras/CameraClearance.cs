using Axle.Host;

namespace Axle.Game.Cameras;

/// <summary>
/// Keeps the follow camera on the same node out of walls and houses: at the end of every frame a sphere is swept
/// from the follow camera's focus point towards the place the follow camera chose, and the drawn camera stands in
/// front of the first thing the sphere would touch. When the way clears it eases back out. The body carrying the
/// followed target never stops it.
/// </summary>
/// <remarks>
/// The follow camera's own formula keeps working from the place it chose: at the start of the next frame this
/// component puts that place back before the follow camera runs, so it must come before the follow camera on the
/// node. Placed after it, the camera is still kept clear, but the follow camera then starts from the drawn place.
/// </remarks>
public sealed class CameraClearance : Behaviour
{
    /// <summary>The swept sphere's radius: the room kept between the lens and a surface.</summary>
    public float radius = 0.3f;

    /// <summary>How fast the camera eases back out, as a share of the remaining way per second.</summary>
    public float easeOutRate = 4f;

    private SmoothFollow? follow;
    private float shown = float.PositiveInfinity;
    private bool placed;
    private Vec3 chosenPosition;
    private Vec3 drawnPosition;

    /// <summary>Where the follow camera put itself in the last frame, before the clearance moved it.</summary>
    public Vec3 ChosenPosition => chosenPosition;

    protected override void Start()
    {
        follow = GetComponent<SmoothFollow>().OrMissing("The follow camera beside the camera clearance");
        StartSequence("Clearance", Clear());
    }

    protected override void Update()
    {
        // Untouched since the clearance moved it: hand the follow camera back its own place.
        if (placed && Transform.Position == drawnPosition)
        {
            Transform.Position = chosenPosition;
        }
        placed = false;
    }

    private IEnumerator<Wait> Clear()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            Place();
        }
    }

    private void Place()
    {
        SmoothFollow camera = follow.OrMissing("The follow camera beside the camera clearance");
        Transform? target = camera.target;
        chosenPosition = Transform.Position;
        if (!target.Exists())
        {
            return;
        }
        Vec3 focus = camera.Focus;
        Vec3 away = chosenPosition - focus;
        float wanted = away.Length;
        if (wanted < 1e-4f)
        {
            return;
        }
        Vec3 direction = away / wanted;
        float allowed = wanted;
        Body? followed = target.Node.GetComponentInParent<Body>();
        if (Scene.Physics.TrySphereCast(focus, radius, direction, wanted, out RayHit hit, followed))
        {
            allowed = hit.Distance;
        }
        shown = allowed <= shown ? allowed : Scalar.Lerp(shown, allowed, Scalar.Min(easeOutRate * Time.FrameTime, 1f));
        if (shown >= wanted - 0.01f)
        {
            shown = float.PositiveInfinity;
            return;
        }
        drawnPosition = focus + direction * shown;
        Transform.Position = drawnPosition;
        placed = true;
    }
}
