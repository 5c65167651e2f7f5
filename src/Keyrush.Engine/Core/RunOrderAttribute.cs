namespace Keyrush.Engine.Core;

/// <summary>Lower run orders start and update first; equal orders keep creation order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
