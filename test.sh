#!/usr/bin/env bash
# Runs every test project. The windowed tests need an X display: the whole run goes under a virtual
# one (xvfb-run) when it is installed; without it those tests are skipped and say why.
# The PostgreSQL store's tests run against a throwaway cluster started here (tests/postgres/cluster.sh)
# when Debian's postgresql is installed; without it they are skipped and say why.
# Ends with one line "N passed, N failed" summing up every test project.
set -euo pipefail
cd "$(dirname "$0")"

log=$(mktemp)
cluster=""
cleanup() {
  rm -f "$log"
  [ -z "$cluster" ] || tests/postgres/cluster.sh stop "${cluster%% *}"
}
trap cleanup EXIT

# The PostgreSQL store's tests need a server: a throwaway one is started when none is named.
if [ -z "${VITRINE_TEST_POSTGRES:-}" ]; then
  if cluster=$(tests/postgres/cluster.sh start); then
    export VITRINE_TEST_POSTGRES="${cluster#* }"
  else
    cluster=""
    echo "PostgreSQL absent (paquet postgresql) : les tests du stockage PostgreSQL seront ignorés." >&2
  fi
fi
status=0
if command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x800x24" dotnet test Vitrine.sln "$@" 2>&1 | tee "$log" || status=$?
else
  echo "xvfb-run absent (paquet xvfb) : les tests fenêtrés seront ignorés." >&2
  dotnet test Vitrine.sln "$@" 2>&1 | tee "$log" || status=$?
fi

sum() { grep -oE "$1: +[0-9]+" "$log" | grep -oE '[0-9]+' | awk '{ s += $1 } END { print s + 0 }'; }
echo "$(sum Passed) passed, $(sum Failed) failed, $(sum Skipped) skipped"
exit "$status"
