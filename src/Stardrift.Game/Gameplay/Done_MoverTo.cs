using System.Numerics;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Gameplay;

/// <summary>Walks a boss down the centre line, 0.01 units per rendered frame, until it is below <see cref="ZPoz"/>.</summary>
public sealed class Done_MoverTo : Behaviour
{
    public float ZPoz;
    public double razn;

    private RigidBody? _body;

    protected override void OnStart() => _body = GetComponent<RigidBody>();

    protected override void FrameStep()
    {
        var p = _body != null ? _body.Position : Object.Position;
        razn = p.Z - 0.01;
        if (p.Z < ZPoz) return;
        var next = new Vector3(0f, 0f, (float)razn);
        if (_body != null) _body.Position = next;
        else Object.Position = next;
    }
}
