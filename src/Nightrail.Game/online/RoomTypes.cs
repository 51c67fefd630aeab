// The room service's types, under the names the game's code uses.
global using PropertyTable = Nightrail.Net.Codec.PropertyTable;
global using NetPlayer = Nightrail.Net.Client.NetPlayer;
global using DeliveryTarget = Nightrail.Net.Protocol.DeliveryTarget;
