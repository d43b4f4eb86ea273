namespace Stage;

/// <summary>Implemented by components on an object with a collider that want to hear when another collider begins to touch it.</summary>
public interface IContactHandler
{
    void ContactBegan(SceneObject other);
}
