global using System.Numerics;
global using Nightward.Engine;
