/// <summary>
/// How the tool steps (knife, spoon, bottle, pepper pot) take their tool in hand: the step feeds
/// the drag controller itself rather than the controller reading the pointer, a press anywhere on
/// the screen counts, the tool keeps its offset from the finger, turns as the step tells it, and
/// stays where it is let go, without gravity. Each step then adds its own trigger and grab point.
/// </summary>
internal static class ToolInHand
{
    public static void Take(DragDrop2 tool)
    {
        tool.Enabled = true;
        tool.enableInput = false;
        tool.fullScreenGrab = true;
        tool.grabFromCenter = false;
        tool.controlRotation = true;
        tool.gravityOnRelease = false;
        tool.returnToOriginalPosition = false;
    }
}
