#!/usr/bin/env bash
# The league server's figures on this machine:
#   1. verifications per second for autoplayed attempts of typical length (the load generator's verify mode: the
#      server's own verifier, on one thread and on one thread per core, an engine each);
#   2. accepted submissions per second with p50/p99 latency, CLIENTS clients posting at once, each its own player,
#      against a server on SQLite and one on PostgreSQL (a private cluster in a temporary folder, as the tests
#      start one). Verification runs behind the answers, in the server as always.
#
#   bench/league-server.sh                  # both stores, 100 clients, 10 s each after 2 s of warm-up
#   CLIENTS=200 SECONDS_EACH=20 bench/league-server.sh
#   STORES=sqlite bench/league-server.sh    # one store only
#   VERIFIERS=0 bench/league-server.sh      # the answering process verifies nothing (another process would)
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
CLIENTS=${CLIENTS:-100}
# Verifier loops in the server under submission load: with PostgreSQL the verifiers can be processes of their own
# (--Verifiers 0 on the answering ones), and a machine's cores are better spent on one side at a time here.
VERIFIERS=${VERIFIERS:-2}
SECONDS_EACH=${SECONDS_EACH:-10}
read -r -a STORES <<<"${STORES:-sqlite postgresql}"

dotnet build bench/league-load -c Release -nologo -v quiet >/dev/null
load=(dotnet bench/league-load/bin/Release/net10.0/MatchStack.LeagueLoad.dll)
server=(dotnet server/bin/Release/net10.0/MatchStack.Server.dll)
work=$(mktemp -d)
pids=()
pgbin=""
cleanup() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  if [ -n "$pgbin" ] && [ -d "$work/pg" ]; then as_pg "$pgbin/pg_ctl" -D "$work/pg" -m fast stop >/dev/null 2>&1 || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

# PostgreSQL refuses to run as root; as root its programs run as the postgres user.
as_pg() { if [ "$(id -u)" = 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi; }

start_server() { # port, store options...
  local port=$1; shift
  "${server[@]}" --urls "http://127.0.0.1:$port" --QueueLimit 10000000 --AddressRequestsPerMinute 100000000 \
    --TokenRequestsPerMinute 100000000 --Verifiers "$VERIFIERS" "$@" >"$work/server-$port.log" 2>&1 &
  pids+=($!)
  for _ in $(seq 1 100); do
    curl -sf "http://127.0.0.1:$port/health" >/dev/null && return 0
    sleep 0.2
  done
  echo "the server on port $port did not start:"; cat "$work/server-$port.log"; exit 1
}

echo "== verification: one thread, then one per core"
"${load[@]}" verify --attempts 40 --threads 1
"${load[@]}" verify --attempts 40 --threads "$(nproc)"

port=5400
for store in "${STORES[@]}"; do
  port=$((port + 1))
  case $store in
    sqlite) start_server $port --data "$work/sqlite" ;;
    postgresql)
      pgbin=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n 1)
      mkdir -p "$work/pg" "$work/pgsock"
      [ "$(id -u)" = 0 ] && chown postgres "$work" "$work/pg" "$work/pgsock"
      as_pg "$pgbin/initdb" -D "$work/pg" -U league --auth=trust -E UTF8 --no-locale >/dev/null
      as_pg "$pgbin/pg_ctl" -D "$work/pg" -l "$work/pg.log" -w -o "-c listen_addresses='' -k $work/pgsock -c max_connections=300" start >/dev/null
      start_server $port --database "Host=$work/pgsock;Username=league;Database=postgres;Maximum Pool Size=100" ;;
    *) echo "unknown store $store"; exit 2 ;;
  esac
  echo "== submissions, $store"
  "${load[@]}" submit --url "http://127.0.0.1:$port" --clients "$CLIENTS" --seconds "$SECONDS_EACH" --warmup 2
done
