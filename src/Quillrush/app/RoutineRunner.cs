namespace Quillrush;

/// <summary>Hosts the routines of states and services, which do not live in the scene themselves.</summary>
public sealed class RoutineRunner : AutoInstanceComponent<RoutineRunner>
{
}
