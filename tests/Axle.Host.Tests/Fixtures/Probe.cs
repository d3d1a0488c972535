using Axle.Host;

namespace Axle.Host.Tests.Fixtures;

/// <summary>A behaviour that runs a delegate per hook, for probing the frame.</summary>
internal sealed class Probe : Behaviour
{
    public Action<Probe>? OnStart;
    public Action<Probe>? OnUpdate;
    public Action<Probe>? OnGui;
    public int Starts;
    public int Updates;

    protected internal override void Start()
    {
        Starts++;
        OnStart?.Invoke(this);
    }

    protected internal override void Update()
    {
        Updates++;
        OnUpdate?.Invoke(this);
    }

    protected internal override void DrawGui(Gui gui) => OnGui?.Invoke(this);
}
