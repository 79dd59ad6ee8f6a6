namespace HarborFerry.Platform.Core;

/// <summary>A fault thrown out of the frame because the world runs with <see cref="Engine.StrictFaults"/>.</summary>
public sealed class BehaviourFaultException(string message, Exception inner) : Exception(message, inner);
