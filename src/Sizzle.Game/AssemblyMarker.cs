namespace Sizzle.Game; internal static class AssemblyMarker { }
