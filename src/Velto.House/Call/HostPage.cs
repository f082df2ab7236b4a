/*
 * Holds the host's whole page, markup, styles and script, as one constant that CallService serves
 * at "/host/". The script fetches "/host/players" on loading, every 500 ms and after each button
 * press, then rebuilds all the cards from the reply. A button posts the opposite of the player's
 * shown live state to "/host/live". The script stores no player data between refreshes, so the
 * cards show the last successful reply.
 */
namespace Velto.House.Call;

/// <summary>
/// The venue host's page: every player who asked for a call, with their points and call state,
/// a button that makes them live or takes them out, and the picture of each caller's camera,
/// refreshed a few times a second. Player texts are put in as text, never as markup.
/// </summary>
internal static class HostPage
{
    /// <summary>
    /// The routes, JSON keys and "X-Velto-Host" header in the script must match those in
    /// CallService, as nothing checks them at build time. The old cards are cleared only once a
    /// good reply has been read, so a refused refresh leaves them standing. A picture's path stays
    /// the same throughout a live spell, so "?t=" with the current time makes the browser fetch it
    /// anew. Being in a call takes precedence over live in the state text: a caller with only the
    /// camera on reads "IN CALL · camera on". The raw string literal takes quotes and braces as
    /// they stand.
    /// </summary>
    public const string Html = """
<!doctype html>
<html lang="en">
<head>
<meta charset="utf-8">
<title>VeltoTV · Venue host</title>
<style>
  body { margin: 0; background: #0B1026; color: #F2F4FF; font: 16px "DejaVu Sans", sans-serif; }
  header { padding: 18px 24px; background: #151C3B; border-bottom: 1px solid #2A3566; font-size: 22px; font-weight: bold; }
  main { padding: 24px; display: grid; grid-template-columns: repeat(auto-fill, minmax(300px, 1fr)); gap: 16px; }
  .player { background: #151C3B; border: 1px solid #2A3566; border-radius: 12px; padding: 16px; }
  .name { font-weight: bold; font-size: 18px; }
  .detail { color: #A9B1D6; font-size: 13px; margin: 4px 0 10px; }
  .state { font-size: 13px; font-weight: bold; color: #A9B1D6; }
  .state.live { color: #2EE59D; }
  button { border: 0; border-radius: 8px; padding: 8px 14px; font: inherit; font-weight: bold; color: #F2F4FF; background: #3D8BFF; cursor: pointer; }
  button.out { background: #FF3D71; }
  img { display: block; width: 100%; margin-top: 12px; border-radius: 8px; background: #1E2850; aspect-ratio: 16 / 9; object-fit: cover; }
  .empty { color: #A9B1D6; }
</style>
</head>
<body>
<header>Venue host · video calls</header>
<main id="players"><p class="empty">No player has asked for a call yet.</p></main>
<script>
const list = document.getElementById('players');
function element(tag, cls, text) {
  const e = document.createElement(tag);
  if (cls) e.className = cls;
  if (text !== undefined) e.textContent = text;
  return e;
}
async function setLive(email, live) {
  await fetch('/host/live', { method: 'POST', headers: { 'Content-Type': 'application/json', 'X-Velto-Host': '1' }, body: JSON.stringify({ email, live }) });
  refresh();
}
async function refresh() {
  const reply = await fetch('/host/players', { cache: 'no-store' });
  if (!reply.ok) return;
  const players = await reply.json();
  list.replaceChildren();
  if (players.length === 0) list.append(element('p', 'empty', 'No player has asked for a call yet.'));
  for (const p of players) {
    const card = element('section', 'player');
    card.append(element('div', 'name', p.username || p.email));
    card.append(element('div', 'detail', p.email + ' · ' + p.points + ' points' + (p.device_id ? ' · device ' + p.device_id : '')));
    const state = p.inCall ? 'IN CALL' + (p.cameraOn ? ' · camera on' : '') + (p.microphoneOpen ? ' · microphone open' : '') : (p.live ? 'LIVE' : 'NOT LIVE');
    card.append(element('div', 'state' + (p.live ? ' live' : ''), state));
    const button = element('button', p.live ? 'out' : '', p.live ? 'Take out' : 'Make live');
    button.onclick = () => setLive(p.email, !p.live);
    card.append(button);
    if (p.picture) {
      const img = element('img');
      img.alt = 'Camera of ' + (p.username || p.email);
      img.src = p.picture + '?t=' + Date.now();
      card.append(img);
    }
    list.append(card);
  }
}
refresh();
setInterval(refresh, 500);
</script>
</body>
</html>
""";
}
