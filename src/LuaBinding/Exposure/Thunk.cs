namespace LuaBinding.Exposure;

/// <summary>A compiled call of one host member: reads its arguments from slot <c>argBase</c> on, pushes results, gives their count.</summary>
internal delegate int Thunk(IntPtr l, int argBase, LuaServer server);
