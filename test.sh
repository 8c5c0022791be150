#!/usr/bin/env bash
# Runs every test project. The windowed tests need an X display: the whole run goes under a virtual
# one (xvfb-run) when it is installed; without it those tests are skipped and say why.
set -euo pipefail
cd "$(dirname "$0")"

if command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x800x24" dotnet test Vitrine.sln "$@"
else
  echo "xvfb-run absent (paquet xvfb) : les tests fenêtrés seront ignorés." >&2
  dotnet test Vitrine.sln "$@"
fi
