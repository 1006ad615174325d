// Game code is written against our engine; these names win over the framework's namesakes.
global using NitroLane.Engine;
global using System.Numerics;
global using System.Collections;
global using Random = NitroLane.Engine.Random;
global using Vector2 = System.Numerics.Vector2;
global using Vector3 = System.Numerics.Vector3;
global using Quaternion = System.Numerics.Quaternion;
global using Timer = NitroLane.Engine.Timer;
