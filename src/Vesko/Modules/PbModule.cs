namespace Vesko.Modules;

public static class PbModule
{
    public static void Preload(LuaState state) { }
}
