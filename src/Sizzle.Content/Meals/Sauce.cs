using Sizzle.Engine.Mathematics;

namespace Sizzle.Content.Meals;

/// <summary>A sauce as the fluid draws and moves it: its colour where it lies thick, and how thick it runs (0 like water, towards 1 ribbon-like).</summary>
public sealed record Sauce(string Name, Color Colour, float Viscosity)
{
    public static readonly Sauce Ketchup = new("Ketchup", new Color(0.66f, 0.04f, 0.03f), 0.5f);
    public static readonly Sauce Barbecue = new("Barbecue", new Color(0.52f, 0.14f, 0.05f), 0.65f);
    public static readonly Sauce Mustard = new("Mustard", new Color(0.88f, 0.62f, 0.04f), 0.45f);
    public static readonly Sauce GreenHerb = new("Green herb sauce", new Color(0.22f, 0.46f, 0.07f), 0.35f);
    public static readonly Sauce HoneyGlaze = new("Honey glaze", new Color(0.86f, 0.50f, 0.08f), 0.7f);
    // A dark soy glaze: near black where it pools, a deep mahogany where it runs thin over the fish.
    public static readonly Sauce Teriyaki = new("Teriyaki", new Color(0.24f, 0.09f, 0.03f), 0.65f);
    public static readonly Sauce GarlicMayo = new("Garlic mayo", new Color(0.96f, 0.92f, 0.78f), 0.6f);
    public static readonly Sauce MisoGlaze = new("Miso glaze", new Color(0.62f, 0.36f, 0.10f), 0.65f);
    public static readonly Sauce PepperCream = new("Peppercorn cream", new Color(0.82f, 0.70f, 0.52f), 0.55f);
    public static readonly Sauce PeriPeri = new("Peri-peri", new Color(0.86f, 0.20f, 0.05f), 0.45f);
    public static readonly Sauce SweetChili = new("Sweet chili", new Color(0.90f, 0.25f, 0.08f), 0.5f);
}
