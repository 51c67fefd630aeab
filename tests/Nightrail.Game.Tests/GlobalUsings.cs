global using System.Numerics;
global using Nightrail.Engine;
global using Random = Nightrail.Engine.Random;
global using PropertyTable = System.Collections.Generic.Dictionary<string, object?>;
