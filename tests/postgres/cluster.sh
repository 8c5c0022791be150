#!/usr/bin/env bash
# A throwaway PostgreSQL cluster for the tests and benchmarks: its own folder, a free loopback port, trust
# authentication, nothing kept. Debian's server binaries are used; as root they run as the postgres user,
# since the server refuses to run as root.
#   cluster.sh start       starts one; prints "FOLDER CONNECTION-STRING" on one line
#   cluster.sh stop FOLDER stops it and deletes its folder
#   cluster.sh halt FOLDER stops it, keeping it; cluster.sh resume FOLDER starts it again on its port
set -euo pipefail

bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
[ -n "$bin" ] && [ -x "$bin/initdb" ] || { echo "PostgreSQL absent (paquet postgresql)" >&2; exit 1; }

as_owner() {
  if [ "$(id -u)" = 0 ]; then su postgres -s /bin/sh -c "$*"; else sh -c "$*"; fi
}

# A loopback port nothing answers on, below the range the kernel hands out to outgoing connections: the
# tests' own loopback connections take ports there, and the server could not bind one of those.
free_port() {
  local port low
  read -r low _ < /proc/sys/net/ipv4/ip_local_port_range
  (( low > 11000 )) || low=32768
  while :; do
    port=$((10000 + RANDOM % (low - 10000)))
    (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null || { echo "$port"; return; }
  done
}

serve() {
  as_owner "'$bin/pg_ctl' -D '$1/data' -l '$1/server.log' -w -t 30 \
    -o \"-c listen_addresses=127.0.0.1 -p $2 -k '$1' -c max_connections=300 -c fsync=on\" start" >/dev/null
}

case "${1:-}" in
  start)
    folder=$(mktemp -d /tmp/vitrine-pg-XXXXXX)
    trap 'rm -rf "$folder"' EXIT # kept only once a server runs in it
    chmod 755 "$folder"
    [ "$(id -u)" = 0 ] && chown postgres: "$folder"
    as_owner "'$bin/initdb' -D '$folder/data' -A trust -U postgres -E UTF8 --no-sync" >"$folder/initdb.log" 2>&1 \
      || { cat "$folder/initdb.log" >&2; exit 1; }
    # A port found free may be taken before the server binds it: another port is tried then.
    for _ in 1 2 3 4 5; do
      port=$(free_port)
      if serve "$folder" "$port"; then
        trap - EXIT
        echo "$port" >"$folder/port"
        echo "$folder Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres"
        exit 0
      fi
    done
    cat "$folder/server.log" >&2
    exit 1
    ;;
  halt)
    as_owner "'$bin/pg_ctl' -D '${2:?folder}/data' -m fast -w stop" >/dev/null
    ;;
  resume)
    serve "${2:?folder}" "$(cat "$2/port")" || { cat "$2/server.log" >&2; exit 1; }
    ;;
  stop)
    folder=${2:?folder}
    as_owner "'$bin/pg_ctl' -D '$folder/data' -m fast -w stop" >/dev/null 2>&1 || true
    rm -rf "$folder"
    ;;
  *)
    echo "usage: cluster.sh start | stop FOLDER | halt FOLDER | resume FOLDER" >&2
    exit 2
    ;;
esac
