namespace Engine;

/// <summary>A state-machine animator on its object; for now only its enabled flag, which panels switch with their groups.</summary>
public sealed class Animator : Component;
