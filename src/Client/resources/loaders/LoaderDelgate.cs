namespace ZORizadizav;

/// <summary>Told once when a load ends: whether it gave a usable result, and the result.</summary>
public delegate void LoaderDelgate(bool isOk, object? resultObject);
