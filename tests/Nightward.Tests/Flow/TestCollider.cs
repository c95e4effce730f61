using System.Numerics;
using Nightward.Engine;
namespace Nightward.Tests.Flow;

/// <summary>A collision shape for the tests, until the physics layer gives the stages real ones.</summary>
internal sealed class TestCollider : Collider
{
}
