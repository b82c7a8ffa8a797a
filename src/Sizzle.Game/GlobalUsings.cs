global using System.Collections;
global using System.Numerics;
global using Sizzle.Engine.Hosting;
global using Sizzle.Engine.Mathematics;
global using Sizzle.Engine.Routines;
global using Sizzle.Engine.Scenes;
