global using System.Numerics;
global using Nightrail.Engine;
global using Random = Nightrail.Engine.Random;
