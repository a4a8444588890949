// Structs of other libraries that the engine's bound members take or give, made and read by scripts as its own are.
[assembly: Corvane.Engine.ScriptStruct(typeof(System.Numerics.Matrix4x4), "Engine")]
