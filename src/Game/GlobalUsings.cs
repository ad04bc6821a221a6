// The project's own namespaces, visible in every file of it.
global using Quorvel.Engine.Animation;
global using Quorvel.Engine.Core;
global using Quorvel.Engine.Physics;
global using Quorvel.Engine.Rendering;
global using Quorvel.Engine.Services;
global using Quorvel.Engine.Tweening;
global using Quorvel.Engine.UI;
global using Quorvel.Game.Core;
global using Quorvel.Game.Data;
global using Quorvel.Game.Flow;
global using Quorvel.Game.Flow.Autoplay;
global using Quorvel.Game.Runner;
global using Quorvel.Game.Services;
global using Quorvel.Game.Templates;
global using Quorvel.Game.Track.Enemies;
global using Quorvel.Game.Track.Hazards;
global using Quorvel.Game.Track.Models;
global using Quorvel.Game.Track;
global using Quorvel.Game.UI;
global using Quorvel.Game.Finales;
global using Quorvel.Game.Islands;

