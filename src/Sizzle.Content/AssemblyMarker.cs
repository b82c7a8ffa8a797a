namespace Sizzle.Content; internal static class AssemblyMarker { }
