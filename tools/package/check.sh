#!/usr/bin/env bash
# Unpacks the two packages of dist/ into a temporary folder and runs each with no .NET on the
# PATH (nor DOTNET_ROOT): the server's every endpoint and verb once (smoke-server.py), on SQLite
# and, where the system has PostgreSQL, on a throwaway cluster of it, then the
# game under a virtual display against the packaged server, signing in at the end of its intro,
# with a screenshot. Each must run on the runtime it carries.
#
#   tools/package/check.sh [SCREENSHOT.png]        # after tools/package/package.sh
set -euo pipefail
cd "$(dirname "$0")/../.."
game=$(ls dist/tumblewick-[0-9]*-linux-x64.tar.gz | tail -1)
server=$(ls dist/tumblewick-server-*-linux-x64.tar.gz | tail -1)
work=$(mktemp -d)
cleanup() { [ -n "${server_pid:-}" ] && kill "$server_pid" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT

# A PATH of every command the system has, but dotnet.
mkdir -p "$work/bin" "$work/home"
for f in /usr/local/bin/* /usr/bin/* /bin/*; do
  n=$(basename "$f")
  [ "$n" = dotnet ] || [ -e "$work/bin/$n" ] || ln -s "$f" "$work/bin/$n"
done
bare=(env -i "PATH=$work/bin" "HOME=$work/home" ALSOFT_DRIVERS=null)

tar -C "$work" -xzf "$game"
tar -C "$work" -xzf "$server"
game_dir=$(ls -d "$work"/tumblewick-[0-9]*/)
server_dir=$(ls -d "$work"/tumblewick-server-*/)

"${bare[@]}" python3 tools/package/smoke-server.py "$server_dir" >"$work/smoke.log" 2>&1 || { cat "$work/smoke.log"; exit 1; }
echo "server on SQLite: $(tail -1 "$work/smoke.log")"

# The same on PostgreSQL, in a throwaway cluster, where the system has PostgreSQL's programs
# (as the postgres user when run as root, since PostgreSQL will not run as root).
pg_bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
if [ -n "$pg_bin" ] && [ -x "$pg_bin/initdb" ]; then
  as=(); [ "$(id -u)" -eq 0 ] && as=(runuser -u postgres --) && chown -R postgres "$work"
  pg_port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
  "${as[@]}" "$pg_bin/initdb" -D "$work/pg" -A trust -U tumblewick -E UTF8 --no-sync >"$work/initdb.log" 2>&1 || { cat "$work/initdb.log"; exit 1; }
  "${as[@]}" "$pg_bin/pg_ctl" -D "$work/pg" -l "$work/pg.log" -w -t 60 start \
    -o "-p $pg_port -k $work -c listen_addresses=127.0.0.1 -c fsync=off" >/dev/null
  stop_pg() { "${as[@]}" "$pg_bin/pg_ctl" -D "$work/pg" -m immediate -w stop >/dev/null 2>&1 || true; }
  "$pg_bin/psql" -q -h 127.0.0.1 -p "$pg_port" -U tumblewick -d postgres -c "CREATE DATABASE smoke;"
  "${bare[@]}" python3 tools/package/smoke-server.py "$server_dir" "postgresql://tumblewick@127.0.0.1:$pg_port/smoke" >"$work/smoke-pg.log" 2>&1 \
    || { cat "$work/smoke-pg.log"; stop_pg; exit 1; }
  stop_pg
  echo "server on PostgreSQL: $(tail -1 "$work/smoke-pg.log")"
fi

port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
"${bare[@]}" "$server_dir/Tumblewick.Server" --port "$port" --data "$work/server-data" >"$work/server.log" 2>&1 &
server_pid=$!
for _ in $(seq 1 100); do
  [ "$(curl -fsS "http://127.0.0.1:$port/health" 2>/dev/null)" = ok ] && break
  kill -0 "$server_pid" 2>/dev/null || { cat "$work/server.log"; echo "the packaged server stopped"; exit 1; }
  sleep 0.2
done
runtime=$(grep -m1 libcoreclr.so "/proc/$server_pid/maps" | awk '{print $6}')
case "$runtime" in "$server_dir"*) ;; *) echo "the server ran on another runtime: $runtime"; exit 1;; esac

# A player who signed in before: the game signs in by itself at the end of its intro.
mkdir -p "$work/game-data"
cat >"$work/game-data/prefs.json" <<PREFS
{ "ints": { "stagenum": 1, "beststagenum": 1, "life": 5 },
  "strings": { "UUID": "3F2504E0-4F89-41D3-9A0C-0123456789AB", "login": "0123456789AB", "sl": "English" } }
PREFS
shot=${1:-$work/game.png}
"${bare[@]}" timeout 120 xvfb-run -a -s "-screen 0 1280x1280x24" "$game_dir/tumblewick" \
  --data "$work/game-data" --server "http://127.0.0.1:$port" --frames 420 --window 405x878 --screenshot "$shot" >"$work/game.log" 2>&1 \
  || { cat "$work/game.log"; echo "the packaged game did not run"; exit 1; }
grep -q "first frame after" "$work/game.log" || { cat "$work/game.log"; echo "the packaged game drew no frame"; exit 1; }
grep -q "Login Success!" "$work/game-data/tumblewick.log" || { cat "$work/game-data/tumblewick.log"; echo "the packaged game did not sign in"; exit 1; }
python3 .ci/check_screenshot.py "$shot"
echo "game: $(grep "first frame after" "$work/game.log"), signed in to the packaged server"
