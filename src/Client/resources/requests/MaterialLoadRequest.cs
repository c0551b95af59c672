/*
 * Specialises the event request for materials, giving each instance its own listener list.
 */
using Engine;

public sealed class MaterialLoadRequest() : EventLoadRequest<Material>(new LoadRequestEvent<Material>());
