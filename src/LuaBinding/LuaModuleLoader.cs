namespace LuaBinding;

/// <summary>
/// The host's module loader: the bytes of module <paramref name="moduleName"/> (source text, a UTF-8 byte-order
/// mark allowed), or null when it has none. <paramref name="chunkName"/> comes in as the module name and names the
/// chunk in error messages; the loader may change it.
/// </summary>
public delegate byte[]? LuaModuleLoader(string moduleName, ref string chunkName);
