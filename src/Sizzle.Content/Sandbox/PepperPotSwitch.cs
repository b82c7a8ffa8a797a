using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Sandbox;

/// <summary>Turns a pepper pot on when the scene starts: in the sandbox nothing else plays it.</summary>
public sealed class PepperPotSwitch : Behaviour
{
    public PepperPot? pot;

    protected override void Start() => pot?.Play();
}
