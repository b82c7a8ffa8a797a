// A single-instance behaviour in the global namespace, as the game's own are.
public sealed class ProbeController : SingletonBehaviour<ProbeController>
{
}
