/*
 * A distinct type that inherits everything from SimpleChunk and adds no members.
 */
namespace QuilloToolkit.LevelGen;

public class SimpleChunkPlus : SimpleChunk
{
}
