using Nightrail.Net.Protocol;

namespace Nightrail.Net.Client;

/// <summary>One remote call to run: the host finds the handler named <see cref="MethodName"/> on the view's object.</summary>
public sealed record RpcCall(NetView View, string MethodName, object?[] Args, int SenderActor, NetPlayer? Sender, DeliveryTarget Target);
