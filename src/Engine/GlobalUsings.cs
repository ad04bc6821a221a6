// The project's own namespaces, visible in every file of it.
global using Quorvel.Engine.Animation;
global using Quorvel.Engine.Core;
global using Quorvel.Engine.Paths;
global using Quorvel.Engine.Physics;
global using Quorvel.Engine.Rendering;
global using Quorvel.Engine.Services;
global using Quorvel.Engine.Tweening;
global using Quorvel.Engine.UI;
