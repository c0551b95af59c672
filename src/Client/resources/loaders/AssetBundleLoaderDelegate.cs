using Engine;

namespace ZORizadizav;

/// <summary>Told once when a bundle load ends, with the bundle or null.</summary>
public delegate void AssetBundleLoaderDelegate(bool isOk, AssetBundle? ab);
