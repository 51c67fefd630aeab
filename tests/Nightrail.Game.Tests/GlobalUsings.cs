global using System.Numerics;
global using Nightrail.Engine;
global using Random = Nightrail.Engine.Random;
global using PropertyTable = Nightrail.Net.Codec.PropertyTable;
global using NetPlayer = Nightrail.Net.Client.NetPlayer;
global using DeliveryTarget = Nightrail.Net.Protocol.DeliveryTarget;
