using System.Numerics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;

namespace Sizzle.EndToEnd.Tests.Rendering;

/// <summary>A point of the picture where something known should show, in screen pixels (origin bottom left), with the colour it should have there.</summary>
internal sealed record Landmark(string What, Vector2 Screen, Look Expected)
{
    private const int Radius = 2;

    /// <summary>The middle of a named object's drawn bounds (or its position, if it draws nothing), through the main camera.</summary>
    public static Landmark OfObject(GameHost host, string name, Look expected)
    {
        SceneObject found = host.Scenes.FindObject(name) ?? throw new InvalidOperationException($"no object named {name}");
        Vector3 at = found.GetBehaviour<Renderer>() is { } r ? r.Bounds.Center : found.Transform.Position;
        return At(host, name, at, expected);
    }

    public static Landmark At(GameHost host, string what, Vector3 world, Look expected)
    {
        Camera camera = host.MainCamera ?? throw new InvalidOperationException("the scene has no main camera");
        Vector3 screen = camera.WorldToScreenPoint(world);
        if (screen.Z <= 0f) throw new InvalidOperationException($"{what} is behind the camera");
        return new Landmark(what, new Vector2(screen.X, screen.Y), expected);
    }

    /// <summary>A point of a widget's rectangle as drawn, given as fractions of its width and height from its bottom left corner.</summary>
    public static Landmark OfWidget(string what, Behaviour widget, Vector2 within, Look expected)
    {
        RectTransform rect = widget.SceneObject.GetBehaviour<RectTransform>() ?? throw new InvalidOperationException($"{what} has no rectangle");
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        Vector2 right = corners[3] - corners[0], up = corners[1] - corners[0];
        return new Landmark(what, corners[0] + right * within.X + up * within.Y, expected);
    }

    /// <summary>The mean colour of a few pixels around the point; the picture's rows run from the top.</summary>
    public (byte R, byte G, byte B) Sample(Png picture)
    {
        int cx = (int)MathF.Round(Screen.X), cy = picture.Height - 1 - (int)MathF.Round(Screen.Y);
        if (cx < Radius || cy < Radius || cx >= picture.Width - Radius || cy >= picture.Height - Radius)
            throw new InvalidOperationException($"{What} falls outside the picture, at ({Screen.X:0}, {Screen.Y:0})");
        int r = 0, g = 0, b = 0, n = 0;
        for (int y = cy - Radius; y <= cy + Radius; y++)
        for (int x = cx - Radius; x <= cx + Radius; x++, n++)
        {
            (byte pr, byte pg, byte pb) = picture[x, y];
            r += pr;
            g += pg;
            b += pb;
        }
        return ((byte)(r / n), (byte)(g / n), (byte)(b / n));
    }
}
