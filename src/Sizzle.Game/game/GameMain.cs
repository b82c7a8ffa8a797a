/// <summary>The game state: level number, scene transitions and saved progress.</summary>
public class GameMain : Behaviour
{
}
